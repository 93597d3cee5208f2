using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.World;

namespace Quillmere.Tests.World;

/// <summary>Days together count local calendar days with care, once each whatever the clock does; the level follows them.</summary>
[Collection("game")]
public sealed class BondTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(10, 5)]
    [InlineData(15, 6)]
    [InlineData(21, 7)]
    [InlineData(28, 8)]
    [InlineData(36, 9)]
    [InlineData(44, 9)]
    [InlineData(45, 10)]
    [InlineData(5000, 10)]
    public void The_level_comes_from_the_days_each_level_a_day_further_than_the_last(int days, int level)
    {
        Assert.Equal(level, Bond.LevelFor(days));
        // Each step is one day longer than the one before it.
        for (int l = 2; l < Bond.MaxLevel; l++)
            Assert.Equal(Bond.DaysForLevel(l) - Bond.DaysForLevel(l - 1) + 1, Bond.DaysForLevel(l + 1) - Bond.DaysForLevel(l));
    }

    private static readonly TimeZoneInfo East = TimeZoneInfo.CreateCustomTimeZone("Test+13", TimeSpan.FromHours(13), "Test+13", "Test+13");
    private static readonly TimeZoneInfo West = TimeZoneInfo.CreateCustomTimeZone("Test-11", TimeSpan.FromHours(-11), "Test-11", "Test-11");

    private static DateTimeOffset Utc(int month, int day, int hour) => new(2026, month, day, hour, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Care_counts_each_local_day_once_across_time_zones_a_clock_set_back_and_a_restart()
    {
        // Every trick already shown, so no first showing keeps the dog busy between the strokes.
        using var p = PetHost.Start(at: Utc(6, 1, 12), extra: new() { [Bond.TricksShownKey] = 63 });
        p.HoldStill();
        void Care()
        {
            p.Actions.Stroke();
            p.Host.StepSeconds(1.5);
        }
        Assert.Equal(0, Bond.Days);
        Care();
        Assert.Equal((1, 2), (Bond.Days, Bond.Level));
        Care();
        Assert.Equal(1, Bond.Days);

        // The same instant is still 1 June to the west, already 2 June to the east.
        p.Host.Clock.Zone = West;
        Care();
        Assert.Equal(1, Bond.Days);
        p.Host.Clock.Zone = East;
        Care();
        Assert.Equal(2, Bond.Days);
        p.Host.Clock.Zone = TimeZoneInfo.Utc;
        Care();
        Assert.Equal(2, Bond.Days);

        // Food, water and fetch count as care too, on a new day.
        p.Host.Clock.Set(Utc(6, 3, 12));
        Bond.Care(CareKind.Feed, p.Host.Clock.GetLocalNow());
        Assert.Equal(3, Bond.Days);

        // A clock set back to a day already counted counts nothing; to one never counted, that day.
        p.Host.Clock.Set(Utc(6, 2, 9));
        Care();
        Assert.Equal(3, Bond.Days);
        p.Host.Clock.Set(Utc(5, 30, 9));
        Care();
        Assert.Equal(4, Bond.Days);
        Care();
        Assert.Equal(4, Bond.Days);

        // Kept across a restart, each counted day still known.
        p.Restart(Utc(6, 3, 18));
        Assert.Equal((4, 3), (Bond.Days, Bond.Level));
        p.HoldStill();
        Care();
        Assert.Equal(4, Bond.Days);
        p.Host.Clock.Set(Utc(6, 4, 8));
        Care();
        Assert.Equal(5, Bond.Days);
        Assert.Empty(p.Host.Errors);
    }

    [Fact]
    public void Purchases_count_as_care_on_the_day_they_are_made()
    {
        using var p = PetHost.Start(at: Utc(6, 1, 12));
        PetCare.Instance!.Expect(1, 101);
        Assert.Equal(1, Bond.Days);
        PetCare.Instance!.Expect(2, 201);
        Assert.Equal(1, Bond.Days);
        // A scene is no care of the dog.
        p.Host.Clock.Set(Utc(6, 2, 12));
        PetCare.Instance!.Expect(4, 301);
        Assert.Equal(1, Bond.Days);
    }

    [Fact]
    public void A_month_of_days_is_remembered_so_no_day_counts_twice_and_an_older_one_is_left_out()
    {
        using var p = PetHost.Start(at: Utc(6, 1, 12));
        var start = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        for (int d = 0; d < 40; d++) Assert.True(Bond.CountDay(PetPlay.DayNumber(start.AddDays(d))));
        Assert.Equal(40, Bond.Days);
        // Every day of the last 31 is known; one before them may have been counted and is not again.
        for (int d = 9; d < 40; d++) Assert.False(Bond.CountDay(PetPlay.DayNumber(start.AddDays(d))));
        Assert.False(Bond.CountDay(PetPlay.DayNumber(start.AddDays(2))));
        Assert.True(Bond.CountDay(PetPlay.DayNumber(start.AddDays(45))));
        Assert.Equal(41, Bond.Days);
    }

    [Theory]
    [InlineData("20260601,oops,20260601", 0, 1, true)]
    [InlineData("20260601,20260602", 7, 7, false)]
    [InlineData("20261341", 2, 2, true)]
    public void Damaged_saved_days_give_one_line_and_keep_what_can_be_kept(string recent, int days, int expected, bool complaint)
    {
        using var p = PetHost.Start(at: Utc(6, 3, 12), extra: new() { [Bond.RecentKey] = recent, [Bond.DaysKey] = days });
        Assert.Equal(expected, Bond.Days);
        Assert.Equal(complaint, p.Host.Errors.Any(e => e.Contains("BondRecentDays") || e.Contains("BondDays")));
        // A day remembered in the damaged list still does not count twice.
        if (recent.Contains("20260601", StringComparison.Ordinal)) Assert.False(Bond.CountDay(20260601));
    }
}
