using Quillmere.Ads;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Panels;

namespace Quillmere.Tests.Ads;

/// <summary>
/// The screen that asks for a video says who is paid; the ads code only hands the reward over.
/// A request without a receiver goes to the screen listening for its type, and one with neither
/// credits nothing and says so.
/// </summary>
[Collection("game")]
public sealed class RewardReceiverTests
{
    private sealed class Counting : IAdRewardReceiver
    {
        public int Paid;
        public void VideoPaid() => Paid++;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_receiver_named_by_the_request_is_paid_once_and_not_the_listening_screen(int type)
    {
        using var host = AdPlay.Boot();
        var kite = AdPlay.Kite;
        var asked = new Counting();
        var listening = new Counting();
        RewardRouting.Listen(type, listening);

        kite.GiveType = type;
        kite.Receiver = asked;
        kite.RewardAD();
        kite.RewardAD();

        Assert.Equal((1, 0), (asked.Paid, listening.Paid));
        Assert.Equal(0, kite.GiveType);
        Assert.Null(kite.Receiver);

        // The plain request, as the original callers make it, goes to the listening screen.
        kite.GiveType = type;
        kite.RewardAD();
        Assert.Equal((1, 1), (asked.Paid, listening.Paid));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_no_receiver_and_no_screen_listening_nothing_is_credited_and_the_error_names_the_type(int type)
    {
        using var host = AdPlay.Boot(bones: 50, cans: 4);
        var kite = AdPlay.Kite;
        kite.GiveType = type;
        kite.RewardAD();
        host.Step();

        Assert.Equal(0, kite.GiveType);
        Assert.Equal((50, 4), (Quillmere.Data.PUB.Bone, Quillmere.Data.PUB.Can));
        Assert.Equal(1, AdPlay.LinesContaining(host, $"reward type {type} has no receiver"));
    }

    [Theory]
    [InlineData("AddBone", "AddBone/Bg/IconBg/Scroll/Content/BoneVideo/Buy", 1)]
    [InlineData("AddCan", "AddCan/Bg/IconBg/Scroll/Content/CanVideo/Buy", 2)]
    [InlineData("Gift", "Gift/Bg/Button", 3)]
    public void Each_paying_screen_names_itself_as_the_receiver_of_its_video(string scene, string videoButton, int type)
    {
        using var host = AdPlay.Boot();
        AdPlay.WaitForVideo(host);
        ShopTestKit.Open(host, scene);
        IAdRewardReceiver? panel = scene switch
        {
            "AddBone" => AddBone.Instance,
            "AddCan" => AddCan.Instance,
            _ => Gift.Instance,
        };
        Assert.NotNull(panel);

        Assert.True(host.Click(videoButton), videoButton + " could not be clicked");

        Assert.Equal(type, AdPlay.Kite.GiveType);
        Assert.Same(panel, AdPlay.Kite.Receiver);
    }
}
