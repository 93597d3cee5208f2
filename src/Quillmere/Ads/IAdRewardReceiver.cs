namespace Quillmere.Ads;

/// <summary>
/// What a screen does when the video it asked for pays (credit bones, credit cans, spin the
/// wheel). The screen hands itself to the ad wrapper with its request, so the ads code never
/// needs to know which screens exist.
/// </summary>
public interface IAdRewardReceiver
{
    /// <summary>The video this screen asked for was watched to the end.</summary>
    void VideoPaid();
}
