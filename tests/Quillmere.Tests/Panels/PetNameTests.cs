/*
 * Drives the headless game through the pet-naming flow by clicks, typed characters and key
 * presses, then checks the stored name and the texts built from it. Each test seeds a data
 * directory with saved values, boots a host on it and steps frames so that scenes load and labels
 * refresh before they are read. PetPlay holds the name, the name panel and the status panel change
 * it, and BasicUIManager and PetWords weave it into messages. An empty name means the pet goes by
 * its breed, and then no key is stored.
 */
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.UI;

namespace Quillmere.Tests.Panels;

/// <summary>The puppy's own name: asked after the adoption, kept across restarts, shown where the game speaks of the pet.</summary>
[Collection("game")]
public sealed class PetNameTests
{
    private const string List = "DogChoose/Panel/Scroll/Content";
    private const string Field = "PetName/Panel/Field";

    /// <summary>
    /// The name is trimmed and cut to 16 characters: the 20 letters A to T keep A to P, and the
    /// Russian text stops after "Мо", its 16th character. Twelve typed characters with "Biscuit"
    /// inside lose only the outer spaces, while the space within the Arabic name stays. Blank input
    /// of either kind ends as the empty name.
    /// </summary>
    [Theory]
    [InlineData("Biscuit", "Biscuit")]
    [InlineData("   Biscuit  ", "Biscuit")]
    [InlineData("", "")]
    [InlineData("    ", "")]
    [InlineData("ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKLMNOP")]
    [InlineData("بسكويت الصغير", "بسكويت الصغير")]
    [InlineData("ビスケットちゃん", "ビスケットちゃん")]
    [InlineData("Ёлка-Пушистик-Мой-Милый", "Ёлка-Пушистик-Мо")]
    public void The_name_typed_after_adoption_is_kept_trimmed_and_shown_after_a_restart(string typed, string kept)
    {
        // Only the language is seeded, with no adopted dog, so the first boot offers the dog list
        // that the clicks below need.
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["Lan"] = "en" });
        try
        {
            int pick;
            string breed;
            using (var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir }))
            {
                host.Step(3);
                pick = DATA.DogList.Dog[1].id;
                breed = DATA.GetLan(DATA.DogList.Dog, pick)!;
                Assert.True(host.Click(List + "/Dog" + pick + "/Buy"));
                host.Step(2);
                // The adoption popup goes first; then the name panel, where the player clears the field and types.
                ShopTestKit.DismissPopups(host);
                host.Step(2);
                Assert.True(SceneManager.IsLoaded(PetNamePanel.SceneName));
                var field = host.Find<InputField>(Field)!;
                Assert.Equal(breed, field.text);
                Assert.Equal(DATA.UIText(PetTexts.NameTitle), host.Find<Text>("PetName/Panel/TitlePlate/Title")!.text);
                Assert.True(host.Click(Field));
                // The field opens filled with the breed name, so one backspace for each of its
                // characters empties it before the new name goes in. Fewer would leave part of the
                // breed in front of the typed text.
                host.Engine.Input.TypeText(new string('\b', breed.Length) + typed);
                host.Step();
                // Length is counted in text elements, as a reader sees characters, not in UTF-16
                // units. A combined character therefore counts once against PetPlay.NameLength.
                Assert.True(new System.Globalization.StringInfo(field.text).LengthInTextElements <= PetPlay.NameLength);
                Assert.True(host.Click("PetName/Panel/Ok"));
                host.Step(2);
                Assert.False(SceneManager.IsLoaded(PetNamePanel.SceneName));
                Assert.Equal(kept, PetPlay.PetName);
                Assert.False(BasicUIManager.isUI);
                host.Quit();
                host.Step();
            }
            // A second host on the same directory knows only what the first run left on disk, so
            // the checks below prove the name was saved and not merely held in memory.
            using (var again = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir }))
            {
                again.Step(2);
                Assert.False(SceneManager.IsLoaded(PetNamePanel.SceneName));
                Assert.Equal(kept, PetPlay.PetName);
                // An empty name must leave no key behind; a stored empty string would fail here.
                Assert.Equal(kept.Length > 0, again.Engine.Prefs.HasKey(PetPlay.NameKey));
                Assert.True(again.Click("BasicUI/BtnState"));
                again.Step(2);
                // With a name the status line reads like "Biscuit (breed)" after the label;
                // without one the breed stands alone, with no brackets.
                var expected = DATA.UIText(302) + (kept.Length > 0 ? kept + " (" + breed + ")" : breed);
                Assert.Equal(expected, again.Find<Text>("State/Panel/Jieshao/Name")!.text);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Runs the same edit twice from the status panel, leaving once by Close and once by Ok. The
    /// typed text is identical, so the button alone decides whether "Biscuit" or "Mochi" remains.
    /// </summary>
    [Fact]
    public void The_status_panel_renames_and_the_close_button_keeps_the_old_name()
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 2, ["Name"] = 2, ["Lan"] = "en", [PetPlay.NameKey] = "Biscuit" });
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir });
        host.Step(2);
        var breed = DATA.GetLan(DATA.DogList.Dog, 2)!;
        Assert.True(host.Click("BasicUI/BtnState"));
        host.Step(2);
        Assert.Equal("Name: Biscuit (" + breed + ")", host.Find<Text>("State/Panel/Jieshao/Name")!.text);
        Assert.Equal("Rename", host.Find<Text>("State/Panel/Jieshao/Rename/Text")!.text);

        Assert.True(host.Click("State/Panel/Jieshao/Rename"));
        host.Step(2);
        Assert.Equal("Biscuit", host.Find<InputField>(Field)!.text);
        Assert.True(host.Click(Field));
        // Seven backspaces match the seven letters of "Biscuit", which the panel put in the field.
        host.Engine.Input.TypeText("\b\b\b\b\b\b\bMochi");
        host.Step();
        Assert.True(host.Click("PetName/Panel/Close"));
        host.Step(2);
        Assert.Equal("Biscuit", PetPlay.PetName);

        Assert.True(host.Click("State/Panel/Jieshao/Rename"));
        host.Step(2);
        // The reopened field starts from the stored name again, not from the discarded "Mochi", so
        // the same seven backspaces clear it.
        Assert.True(host.Click(Field));
        host.Engine.Input.TypeText("\b\b\b\b\b\b\bMochi");
        host.Step();
        Assert.True(host.Click("PetName/Panel/Ok"));
        host.Step(2);
        Assert.Equal("Name: Mochi (" + breed + ")", host.Find<Text>("State/Panel/Jieshao/Name")!.text);
        // The status panel is still open and still holds the panel buttons.
        Assert.True(SceneManager.IsLoaded("State"));
        Assert.True(BasicUIManager.isUI);
        Assert.Equal("Mochi", host.Engine.Prefs.GetString(PetPlay.NameKey));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_name_greets_the_player_back_and_signs_the_lines_spoken_to_them_only()
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = "en" });
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir });
        // The first argument is in seconds: 30 * 60 = 1800 shows as "30 min". The expected texts
        // use the true minus sign, not a hyphen, so an edit must keep that character.
        var away = new AwayReport(30 * 60, 30, 30, 30, 30);
        string plain = BasicUIManager.AwayText(away);
        Assert.Equal("Welcome back! You were away 30 min.\nFood −30, water −30, happiness −30", plain);
        // While the pet has no name, Signed hands the line back as it came; the same call after
        // the rename adds a second line with the signature.
        Assert.Equal("Woof! Hello there!", PetWords.Signed("Woof! Hello there!"));

        PetPlay.Rename("Biscuit");
        Assert.Equal("Welcome back! Biscuit missed you. You were away 30 min.\nFood −30, water −30, happiness −30", BasicUIManager.AwayText(away));
        Assert.Equal("Woof! Hello there!\n— Biscuit", PetWords.Signed("Woof! Hello there!"));
        // Word 10 comes back unsigned even though the pet now has a name, so Signed goes by the
        // line it is given and not only by whether a name exists.
        var sniff = DATA.GetLan(DATA.DogWordList, 10)!;
        Assert.Equal(sniff, PetWords.Signed(sniff));

        // Every language has the named welcome with both places filled.
        foreach (var lan in new[] { "zh", "cht", "en", "fra", "de", "jp", "spa", "pt", "ara", "ru" })
        {
            PUB.Lan = lan;
            var text = BasicUIManager.AwayText(away);
            Assert.Contains("Biscuit", text);
            // A brace left in the result would mean a placeholder of the translated pattern was
            // not filled.
            Assert.DoesNotContain("{", text);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Typing_the_breed_name_back_or_nothing_leaves_no_name_of_its_own()
    {
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1 }) });
        PetPlay.Rename("Biscuit");
        // Renaming to the breed counts as clearing the name. "Biscuit" is set first so that there
        // is a stored key to remove.
        PetPlay.Rename(PetPlay.BreedName);
        Assert.Equal("", PetPlay.PetName);
        Assert.False(host.Engine.Prefs.HasKey(PetPlay.NameKey));
        // Line breaks and tabs are dropped from inside the name, not turned into spaces: five
        // characters become "abc".
        PetPlay.Rename("a\nb\tc");
        Assert.Equal("abc", PetPlay.PetName);
    }

    /// <summary>
    /// Sends Backspace as a key press, where the other tests type it as a character; both ways must
    /// edit the field. The text shrinks from "Biscuit" to "Biscui", and two more presses after a
    /// click leave "Bisc".
    /// </summary>
    [Fact]
    public void The_backspace_key_the_window_reports_edits_the_field()
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = "en", [PetPlay.NameKey] = "Biscuit" });
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir });
        host.Step(2);
        BasicUIManager.Instance!.OpenNamePanel();
        host.Step(2);
        var field = host.Find<InputField>(Field)!;
        host.Step(12);
        // The field has the focus from the start, so Backspace edits it at once.
        host.PressKey(Key.Backspace);
        Assert.Equal("Biscui", field.text);
        Assert.True(host.Click(Field));
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Backspace);
        Assert.Equal("Bisc", field.text);
        // M is a letter in the field, not the sound key.
        host.Engine.Input.TypeText("m");
        // The press of M adds no second letter, since text comes only from TypeText, and PUB.Sound
        // staying at 1 shows that the shortcut did not fire while the field had the focus.
        host.PressKey(Key.M);
        Assert.Equal("Biscm", field.text);
        Assert.Equal(1, PUB.Sound);
        Directory.Delete(dir, true);
    }
}
