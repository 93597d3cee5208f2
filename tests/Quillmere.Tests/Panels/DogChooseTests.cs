/*
 * Checks the panel on which a new player chooses a dog. Booting without saved data brings it up by
 * itself, and it refuses to close until a row has been pressed. The choice sets PUB.DOG and
 * PUB.FirstEnter, saves, and closes the panel, so a later start from the same data directory goes
 * straight into the game. BasicUIManager.isUI is followed throughout, as it must be true while the
 * panel is open and false afterwards.
 */
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.UI;
using static Quillmere.Tests.Panels.ShopTestKit;

namespace Quillmere.Tests.Panels;

[Collection("game")]
public sealed class DogChooseTests
{
    private const string List = "DogChoose/Panel/Scroll/Content";

    [Fact]
    public void A_new_player_meets_the_panel_and_cannot_close_it_before_choosing()
    {
        using var host = GameHost.BootIntoGame();
        host.Step(3);
        Assert.True(SceneManager.IsLoaded("DogChoose"));
        Assert.True(BasicUIManager.isUI);

        // The click itself succeeds because the button stays active; it is the handler that
        // refuses, showing text 1008 and leaving the panel loaded.
        Assert.True(host.Click("DogChoose/Panel/Close"));
        host.Step();

        Assert.True(SceneManager.IsLoaded("DogChoose"));
        Assert.True(BasicUIManager.isUI);
        Assert.Equal(DATA.UIText(1008), ShownTip(host));
        Assert.Equal(0, PUB.FirstEnter);
    }

    [Fact]
    public void The_rows_are_the_breeds_in_table_order_with_one_label()
    {
        using var host = GameHost.BootIntoGame();
        host.Step(3);

        var expected = new List<string>();
        // Row names carry the breed id, so comparing names checks both the selection and the table
        // order.
        foreach (var dog in DATA.DogList.Dog) expected.Add("Dog" + dog.id);
        Assert.Equal(expected, Rows(host, List));
        foreach (var dog in DATA.DogList.Dog)
        {
            Assert.Equal(DATA.UIText(602), TextAt(host, List + "/Dog" + dog.id + "/Buy/price"));
            Assert.Equal(DATA.GetLan(dog), TextAt(host, List + "/Dog" + dog.id + "/Name"));
        }
        Assert.Equal(DATA.UIText(601), TextAt(host, "DogChoose/Panel/Title"));
    }

    [Fact]
    public void Choosing_adopts_saves_closes_and_a_restart_skips_the_panel()
    {
        // Both hosts share this directory, which is what makes the second a restart; the Guid
        // keeps parallel or repeated runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The block ends the first host before the second one boots, so the second has to take
            // its state from the saved file.
            using (var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir }))
            {
                host.Step(3);
                var pick = DATA.DogList.Dog[2].id;

                Assert.True(host.Click(List + "/Dog" + pick + "/Buy"));
                host.Step();

                Assert.Equal(pick, PUB.DOG);
                Assert.Equal(DATA.UIText(1004) + "\n" + DATA.UIText(1005), TextAt(host, "UITip/TeXiao/Buff"));
                Assert.Equal(1, PUB.FirstEnter);
                Assert.False(SceneManager.IsLoaded("DogChoose"));
                Assert.False(BasicUIManager.isUI);
                Assert.Null(DogChoose.Instance);
                // The file is read while the first host is still running, which proves that the
                // choice is written at once and not at shutdown.
                var saved = File.ReadAllText(Path.Combine(dir, PreferencesStore.FileName));
                Assert.Contains("\"FirstEnter\"", saved);
            }

            using (var again = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir }))
            {
                again.Step(3);
                Assert.Equal(1, PUB.FirstEnter);
                // Zero stands for no dog chosen, so any other value shows that the choice was
                // restored.
                Assert.NotEqual(0, PUB.DOG);
                Assert.False(SceneManager.IsLoaded("DogChoose"));
                Assert.False(BasicUIManager.isUI);
            }
        }
        finally
        {
            // The finally block removes the directory even after a failed assertion, by which time
            // the using blocks have disposed both hosts.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void After_the_choice_a_close_goes_through_and_a_second_row_adopts_nothing()
    {
        using var host = GameHost.BootIntoGame();
        host.Step(3);
        var panel = DogChoose.Instance!;
        var first = DATA.DogList.Dog[0].id;
        var second = DATA.DogList.Dog[1].id;

        // Both rows pressed within one frame, before the panel has gone.
        host.Find<Button>(List + "/Dog" + first + "/Buy")!.onClick.Invoke();
        // Invoking the handlers directly, with no step in between, lets the second press arrive
        // while the panel still exists. The flag isDog is already set by the first, so the second
        // must not replace the chosen breed.
        host.Find<Button>(List + "/Dog" + second + "/Buy")!.onClick.Invoke();
        Assert.True(panel.isDog);
        // The choice is already closing the panel, so this is a second close request and must do
        // no harm.
        panel.CloseListener();
        host.Step(2);

        Assert.Equal(first, PUB.DOG);
        Assert.False(SceneManager.IsLoaded("DogChoose"));
        Assert.False(BasicUIManager.isUI);
    }
}
