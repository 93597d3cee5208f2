namespace Quillmere.UI;

// Placeholder with the operations other folders call; the overlay's engineer replaces it whole.
public sealed class Tip : Component
{
    public static Tip? Instance;

    public void ShowTip(int id) { }
    public void ShowTip(string tip) { }
    public void CloseTip() { }
    public void ShowReward(int Type, int buff) { }
    public void Reward(int type, int des) { }
    public void ShowText() { }
    public void AddClick() { }
}
