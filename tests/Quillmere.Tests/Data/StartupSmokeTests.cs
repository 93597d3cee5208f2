/*
 * Boots with default options and checks after one frame that the data tables are loaded and the
 * loading tip shows text 101 in English.
 */
using Quillmere.Data;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Data;

[Collection("game")]
public sealed class StartupSmokeTests
{
    [Fact]
    public void Boot_loads_the_data_and_shows_the_loading_tip()
    {
        using var host = GameHost.Boot();
        host.Step();
        Assert.NotEmpty(DATA.UIList);
        var tip = host.Find<Quillmere.Platform.Text>("Loading/Bg/Tip");
        Assert.NotNull(tip);
        Assert.Equal(DATA.UIText(101), tip!.text);
        Assert.Equal("en", PUB.Lan);
    }
}
