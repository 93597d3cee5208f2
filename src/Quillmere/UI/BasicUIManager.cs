namespace Quillmere.UI;

// Placeholder with the operations other folders call; the HUD's own engineer replaces it whole.
public sealed class BasicUIManager : Component
{
    public static BasicUIManager? Instance;
    public static bool isUI;

    public void NumUpdate() { }
    public void BoneChange(int Num) { }
    public void CanChange(int Num) { }
    public void TextUpdate() { }
    public float GetWoodSide(int type) => type == 1 ? 1700 : 260;
    public void ShowDialog() { }
    public void StopDialog() { }
    public void PaySuccess(string id) { }
}
