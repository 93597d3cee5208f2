namespace Quillmere.Panels;

// Placeholders with the operations other folders call; the panels' engineers replace each whole
// (delete the class from this file when writing the real one in its own file).
public sealed class AddBone : Component
{
    public static AddBone? Instance;
    public void RewardAD() { }
}

public sealed class AddCan : Component
{
    public static AddCan? Instance;
    public void RewardAD() { }
}
