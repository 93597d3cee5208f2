namespace Quillmere.Ads;

/// <summary>
/// Hands a watched ad's pending reward to its receiver, shared by both wrappers. The receiver is
/// the one the request named; a request that named none (the plain <c>ShowAD(type)</c>) goes to
/// the screen that last said it takes rewards of that type.
/// </summary>
internal static class RewardRouting
{
    /// <summary>Rewards handed to a receiver since the game started.</summary>
    public static int Routed;

    /// <summary>The receiver of each reward type 1 (bones), 2 (cans) and 3 (a wheel spin) for requests that named none.</summary>
    private static readonly IAdRewardReceiver?[] Listening = new IAdRewardReceiver?[4];

    /// <summary>A screen that pays out rewards of a type says so when it opens; the latest one wins.</summary>
    public static void Listen(int type, IAdRewardReceiver receiver)
    {
        if (type is >= 1 and <= 3) Listening[type] = receiver;
    }

    /// <summary>A closed screen stops receiving the rewards it listened for.</summary>
    public static void Forget(IAdRewardReceiver receiver)
    {
        for (int i = 0; i < Listening.Length; i++)
        {
            if (ReferenceEquals(Listening[i], receiver)) Listening[i] = null;
        }
    }

    /// <summary>
    /// Takes a request for a video: with none ready it says so (tip 1012) and returns false;
    /// otherwise the reward's type and receiver wait for the video to pay.
    /// </summary>
    public static bool Request(bool ready, int type, IAdRewardReceiver? receiver, ref int giveType, ref IAdRewardReceiver? pending)
    {
        if (!ready)
        {
            Tip.Instance?.ShowTip(1012);
            return false;
        }
        giveType = type;
        pending = receiver;
        return true;
    }

    public static void Reset()
    {
        Routed = 0;
        Array.Clear(Listening);
    }

    /// <summary>
    /// Credits the reward of code 1, 2 or 3 once, to the request's receiver or else to the
    /// type's listener; other codes stay as they are.
    /// </summary>
    public static void Route(ref int giveType, ref IAdRewardReceiver? receiver)
    {
        int type = giveType;
        if (type is < 1 or > 3) return;
        var target = receiver ?? Listening[type];
        // Cleared first, so a second signal for the same ad finds nothing even if a receiver fails.
        giveType = 0;
        receiver = null;
        Routed++;
        if (target is null) Debug.LogError($"reward type {type} has no receiver: its panel was never opened; nothing credited");
        else target.VideoPaid();
    }
}
