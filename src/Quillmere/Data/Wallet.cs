namespace Quillmere.Data;

/// <summary>
/// The player's bones and cans (<see cref="PUB.Bone"/>, <see cref="PUB.Can"/>): every change goes
/// through here, so a screen, a world object or a popup credits and spends the same way whether
/// or not the HUD is up, and the HUD shows the new counts by listening to <see cref="Changed"/>.
/// </summary>
public static class Wallet
{
    /// <summary>After every change of the bones or the cans (main thread).</summary>
    public static event Action? Changed;

    /// <summary>Adds bones (takes them, when negative) and saves at once: an exchange, a video, a drop, a prize.</summary>
    public static void AddBones(int amount)
    {
        PUB.Bone = Sum(PUB.Bone, amount);
        Changed?.Invoke();
        PUB.DataSave();
    }

    /// <summary>Adds cans (takes them, when negative) and saves at once.</summary>
    public static void AddCans(int amount)
    {
        PUB.Can = Sum(PUB.Can, amount);
        Changed?.Invoke();
        PUB.DataSave();
    }

    /// <summary>
    /// Takes a shop price in bones when there are enough, else takes nothing and says false. Not
    /// saved here: the purchase's other half (the need it raises) is saved with it later.
    /// </summary>
    public static bool TrySpendBones(int price)
    {
        if (PUB.Bone < price) return false;
        PUB.Bone -= price;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Takes a scene's price in cans when there are enough, else takes nothing and says false.</summary>
    public static bool TrySpendCans(int price)
    {
        if (PUB.Can < price) return false;
        PUB.Can -= price;
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// A balance stops at the largest (or smallest) count it can hold: a credit past it would
    /// otherwise turn a fortune into a debt (prizes and videos add without a ceiling).
    /// </summary>
    private static int Sum(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    public static void Reset() => Changed = null;
}
