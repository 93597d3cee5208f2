/*
 * Compares the horizontal centres of parts of the shop and scene panels to tell whether a row is
 * laid out from the right. One test body serves each language: the mirrored flag is the expected
 * result of each comparison, so Arabic must reverse the order and the others must not.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using static Quillmere.Tests.Panels.ShopTestKit;

namespace Quillmere.Tests.Panels;

/// <summary>In Arabic the panels' rows read from the right; the world stays as drawn.</summary>
[Collection("game")]
public sealed class RightToLeftRowTests
{
    private static float X(HeadlessHost host, string path) => host.Find(path)!.RectTransform!.ScreenRect.Center.X;

    [Theory]
    [InlineData("ara", true)]
    [InlineData("en", false)]
    [InlineData("jp", false)]
    public void Rows_put_the_picture_on_the_right_and_the_button_on_the_left_only_in_arabic(string lan, bool mirrored)
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = lan, ["Gift"] = 5 });
        using var host = BootReturningPlayer(dataDir: dir);
        float worldX = host.Find("Bg")!.Transform.LocalScale.X;

        Open(host, "Shop");
        const string row = "Shop/Bg/IconBg/Scroll/Content/Item101/";
        Assert.Equal(mirrored, X(host, row + "Icon") > X(host, row + "Buy"));
        Assert.Equal(mirrored, X(host, row + "Need") > X(host, row + "Gain"));
        Assert.Equal(mirrored, X(host, "Shop/Bg/FoodButton") > X(host, "Shop/Bg/ToyButton"));
        // The level badge hangs on the button's outer side, so its comparison runs the other way
        // from the rows.
        Assert.Equal(mirrored, X(host, "Shop/Bg/FoodButton/Level") < X(host, "Shop/Bg/FoodButton"));
        // Mirrored rows still take their clicks where they show.
        int bones = PUB.Bone;
        Assert.True(host.Click(row + "Buy"));
        Assert.Equal(bones - DATA.Shop(101)!.price, PUB.Bone);
        DismissPopups(host);
        SceneManager.UnloadScene("Shop");
        host.Step(2);

        Open(host, "ChangJing");
        const string scene = "ChangJing/Panel/Scroll/Content/Sence302/";
        Assert.Equal(mirrored, X(host, scene + "Icon") > X(host, scene + "Buy"));

        Assert.Equal(worldX, host.Find("Bg")!.Transform.LocalScale.X);
        // Equality alone would also pass if the world had been mirrored since boot, hence the
        // check of the sign.
        Assert.True(worldX > 0, "the world was mirrored");
    }
}
