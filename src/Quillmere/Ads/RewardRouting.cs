namespace Quillmere.Ads;

/// <summary>The routing of a watched ad's pending reward to the panel that asked, shared by both wrappers.</summary>
internal static class RewardRouting
{
    /// <summary>Rewards handed to a panel since the game started.</summary>
    public static int Routed;

    /// <summary>Credits the reward of code 1 (bones), 2 (cans) or 3 (a wheel spin) once; other codes stay as they are.</summary>
    public static void Route(ref int giveType)
    {
        int type = giveType;
        if (type is < 1 or > 3) return;
        // Cleared first, so a second signal for the same ad finds nothing even if a receiver fails.
        giveType = 0;
        Routed++;
        switch (type)
        {
            case 3:
                if (Gift.Instance is { } gift) gift.BeginPlay();
                else Missing(type);
                break;
            case 2:
                if (AddCan.Instance is { } can) can.RewardAD();
                else Missing(type);
                break;
            case 1:
                if (AddBone.Instance is { } bone) bone.RewardAD();
                else Missing(type);
                break;
        }
    }

    private static void Missing(int type) => Debug.LogError($"reward type {type} has no receiver: its panel was never opened; nothing credited");
}
