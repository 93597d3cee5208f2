/*
 * Each test boots the game through PetHost on a fixed June day with a prepared save, so the
 * stickers earned depend only on that save and on the acts that follow. For the rule theory,
 * Before builds a save that stops short of one rule, Act takes the missing step, and the test lets
 * time run and reads Album. The other tests follow earned stickers to the panel, the toast and the
 * Arabic layout. Album, Bond, PUB and GameManager are reached through static members, which is why
 * the class joins the "game" collection.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Input;
using Quillmere.Tests.Panels;
using Quillmere.Tests.World;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.UI;

/// <summary>The album's stickers: each rule earns its sticker once, with its day, kept across a restart; the panel shows them.</summary>
[Collection("game")]
public sealed class AlbumTests
{
    /// <summary>
    /// The expected day number 20260601 and the date text 2026-06-01 both come from this date, so
    /// they change together.
    /// </summary>
    private static readonly DateTimeOffset Day1 = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Lists the ids a player must have had for the "allitems" rule, all but the last, joined with
    /// commas as the save keeps them. Act hands over the missing one by taking Last() of the same
    /// filter, so the two filters must stay alike.
    /// </summary>
    private static string AllItemsButLast()
    {
        var ids = DATA.ShopDataList.Where(s => s.type is >= 1 and <= 3).Select(s => s.id).ToList();
        return string.Join(',', ids.Take(ids.Count - 1));
    }

    // Each case: what the save holds before, and the act that should earn the sticker.
    public static TheoryData<string> Rules => new()
    {
        "adopt", "breed4", "scene303", "fetch1", "fetch100", "trick3", "week", "month", "allitems",
    };

    /// <summary>
    /// Stops each save one step short. For "trick3", trick keys count from zero: level 4 knows
    /// tricks 0 to 2, so trick 3 comes with level 5 at 10 days, and the save holds 9. "scene303"
    /// and "fetch1" need nothing prepared, as their act alone meets the rule.
    /// </summary>
    private static Dictionary<string, object> Before(string sticker) => sticker switch
    {
        "adopt" or "breed4" => new() { ["FirstEnter"] = 0, ["DOG"] = 0 },
        "fetch100" => new() { [Album.FetchesKey] = Album.ManyFetches - 1 },
        "trick3" => new() { [Bond.DaysKey] = Bond.DaysForLevel(5) - 1 },
        "week" => new() { [Bond.DaysKey] = Album.WeekDays - 1 },
        "month" => new() { [Bond.DaysKey] = Album.MonthDays - 1 },
        "allitems" => new() { [Album.ItemsKey] = AllItemsButLast() },
        _ => new(),
    };

    /// <summary>
    /// Takes the step that Before left out. It runs twice in the theory, so it must also work once
    /// the sticker is earned.
    /// </summary>
    private static void Act(PetHost p, string sticker)
    {
        // Read from the host's clock, so an act repeated after the clock is moved counts for the
        // later day.
        var now = p.Host.Clock.GetLocalNow();
        switch (sticker)
        {
            case "adopt":
            case "breed4":
                // As the pet choice does.
                GameManager.Instance!.SetDog(4);
                PUB.FirstEnter = 1;
                break;
            case "scene303": GameManager.Instance!.ReplaceBg(303); break;
            case "fetch1":
            case "fetch100": Bond.Care(CareKind.Fetch, now); break;
            case "allitems": p.Care.Expect(3, DATA.ShopDataList.Where(s => s.type is >= 1 and <= 3).Last().id); break;
            // Serves "trick3", "week" and "month": the first care of a day adds one day together,
            // which is all these saves lack.
            default: Bond.Care(CareKind.Pet, now); break;
        }
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_sticker_is_earned_once_by_its_rule_with_its_day_and_kept_across_a_restart(string sticker)
    {
        var save = Before(sticker);
        save[Bond.TricksShownKey] = 63;
        using var p = PetHost.Start(at: Day1, extra: save);
        // Collects only what is earned after boot, by key, because one act can earn other stickers
        // too, as adopting also brings the breeds.
        var earned = new List<string>();
        Album.NewSticker += s => earned.Add(s.Key);
        p.Host.StepSeconds(1.5);
        Assert.False(Album.Has(sticker), sticker + " was earned before its rule held");

        Act(p, sticker);
        p.Host.StepSeconds(1.5);
        Assert.True(Album.Has(sticker), sticker + " was not earned");
        Assert.Equal(20260601, Album.EarnedOn(sticker));
        Assert.Equal(1, earned.Count(k => k == sticker));

        // The rule holding again, on a later day, earns nothing more and keeps the first day.
        p.Host.Clock.Set(Day1.AddDays(3));
        // For the day-counting rules this adds a further day, such as 7 to 8 for the week, so a
        // rule tested with "at least" holds again and must still not earn twice.
        Act(p, sticker);
        p.Host.StepSeconds(1.5);
        Assert.Equal(1, earned.Count(k => k == sticker));
        p.Restart(Day1.AddDays(9));
        p.Host.StepSeconds(1.5);
        // After the restart the day can only come from the save. Had the sticker been earned anew,
        // it would read 20260610.
        Assert.Equal(20260601, Album.EarnedOn(sticker));
        Assert.Empty(p.Host.Errors);
    }

    [Fact]
    public void The_album_opens_from_the_status_panel_greys_what_is_to_come_and_names_a_pressed_sticker()
    {
        // Seven days is exactly the week and also level 4, which knows three tricks.
        using var p = PetHost.Start(at: Day1, extra: new() { [Bond.TricksShownKey] = 63, [Bond.DaysKey] = 7 });
        p.Host.StepSeconds(1.5);
        Assert.True(p.Host.Click("BasicUI/BtnState"));
        p.Host.Step(2);
        // Opens the album with Tab and Enter, so the test also fails if the button cannot be
        // reached by keyboard.
        KeyDriver.TabTo(p.Host, "Bond/Album");
        p.Host.PressKey(Key.Enter);
        p.Host.Step(2);
        Assert.True(SceneManager.IsLoaded(AlbumPanel.SceneName));
        var panel = AlbumPanel.Instance!;
        Assert.Equal(Album.All.Count, panel.Stickers.Count);
        int earned = Album.All.Count(s => Album.Has(s.Key));
        // Adopting, the six breeds, the scene in use, three tricks (level 4) and the week.
        Assert.Equal(1 + 6 + 1 + 3 + 1, earned);
        Assert.Equal($"Stickers: {earned} of {Album.All.Count}", p.Host.Find<Text>("Album/Panel/Count")!.text);
        foreach (var s in Album.All)
        {
            // Everything earned here was earned at boot, so one date fits all earned stickers; the
            // rest show no date and a fainter icon.
            var icon = p.Host.Find<Image>("Album/Panel/Grid/" + s.Key + "/Icon")!;
            var date = p.Host.Find<Text>("Album/Panel/Grid/" + s.Key + "/Date")!;
            Assert.Equal(s.Picture, icon.Sprite!.Path);
            Assert.Equal(Album.Has(s.Key) ? "2026-06-01" : "", date.text);
            Assert.Equal(Album.Has(s.Key), icon.Color.A > 0.9f);
        }

        Assert.True(p.Host.Click("Album/Panel/Grid/month"));
        Assert.Equal("A month together\nNot yet", p.Host.Find<Text>("Album/Panel/Caption/Text")!.text);
        Assert.True(p.Host.Click("Album/Panel/Grid/trick1"));
        Assert.Equal("Shake a paw\nEarned 2026-06-01", p.Host.Find<Text>("Album/Panel/Caption/Text")!.text);

        // Esc closes the album; the status panel under it stays.
        p.Host.PressKey(Key.Escape);
        p.Host.Step(2);
        Assert.False(SceneManager.IsLoaded(AlbumPanel.SceneName));
        Assert.True(SceneManager.IsLoaded("State"));
    }

    [Fact]
    public void New_stickers_are_told_in_a_toast_once_no_panel_covers_it_several_at_once_in_one()
    {
        // Six days is where level 4 begins and one short of the week, so the tricks are due at
        // boot while the week waits for one more day of care.
        using var p = PetHost.Start(at: Day1, extra: new() { ["FirstEnter"] = 0, ["DOG"] = 0, [Bond.DaysKey] = 6, [Bond.TricksShownKey] = 63 });
        var toasts = p.Host.Find("Daily")!.GetComponent<AlbumToasts>()!;
        var text = p.Host.Find<Text>("Daily/Toast/Text")!;
        p.Host.StepSeconds(1.5);
        // What was done before (three tricks at level 4) goes in quietly.
        Assert.True(Album.Has(Album.TrickKey(2)));
        Assert.False(toasts.Showing);

        // Adopting, as the pet choice does: the toast waits for its panel to go.
        GameManager.Instance!.SetDog(2);
        PUB.FirstEnter = 1;
        p.Host.StepSeconds(1.5);
        Assert.True(Album.Has("adopt"));
        Assert.False(toasts.Showing);
        // Closing the pet choice takes both steps here: its scene goes and the flag that marks an
        // open panel is cleared. Only then may the toast show.
        SceneManager.UnloadScene("DogChoose");
        BasicUIManager.isUI = false;
        p.Host.StepSeconds(1.2);
        // Eight stickers wait by now: adoption, six breeds and one scene. The text names the first
        // and counts the other seven.
        Assert.True(toasts.Showing);
        // Adopting, the six breeds met and the scene in use: one toast, with the first one's picture.
        Assert.Equal(Tricks.Fill(Album.NewManyText, DATA.UIText(Album.AdoptText), "7"), text.text);
        Assert.Equal("UI/Album/Adopt", p.Host.Find<Image>("Daily/Toast/Icon")!.Sprite!.Path);
        Assert.Null(ShopTestKit.ShownTip(p.Host));
        p.Host.StepSeconds(AlbumToasts.ShowFor + 0.2);
        Assert.False(toasts.Showing);

        // The first care of the next day brings the days from 6 to 7. Only the week is new, so the
        // toast uses the wording for a single sticker.
        p.Host.Clock.Set(Day1.AddDays(1));
        Bond.Care(CareKind.Pet, p.Host.Clock.GetLocalNow());
        p.Host.Step(2);
        Assert.True(toasts.Showing);
        Assert.Equal(Tricks.Fill(Album.NewText, DATA.UIText(Album.WeekText)), text.text);
    }

    [Fact]
    public void In_Arabic_the_album_starts_at_the_right()
    {
        using var p = PetHost.Start(at: Day1, extra: new() { ["Lan"] = "ara" });
        ShopTestKit.Open(p.Host, AlbumPanel.SceneName);
        // These two stickers are neighbours in the grid, so comparing their centres shows which
        // way the row runs.
        var first = ((RectTransform)p.Host.Find("Album/Panel/Grid/adopt")!.Transform).ScreenRect.Center.X;
        var second = ((RectTransform)p.Host.Find("Album/Panel/Grid/breed1")!.Transform).ScreenRect.Center.X;
        Assert.True(first > second);
    }
}
