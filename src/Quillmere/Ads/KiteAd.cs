namespace Quillmere.Ads;

// Placeholder with the operations other folders call; the ads engineer replaces it whole.
public sealed class KiteAd : Component
{
    public static KiteAd? Instance;
    public int GiveType;

    public void ShowAD(int type) { }
    public void RewardAD() { }
}
