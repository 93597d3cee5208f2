/*
 * Exercises DATA's text lookups on small tables built in the tests: by id, by language or field
 * name, and at random. The language comes from the static PUB.Lan, which the tests set after the
 * host's first step so that start-up does not replace it. The host's log shows which misses are
 * reported.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using UIRecord = Quillmere.Data.UI;

namespace Quillmere.Tests.Data;

[Collection("game")]
public sealed class LookupTests
{
    private static UIRecord Text(int id, string en) => new() { id = id, en = en, zh = "中" + en };

    [Fact]
    public void Lookups_by_id_take_the_first_match_and_give_empty_text_for_a_miss()
    {
        using var host = GameHost.Boot();
        host.Step();
        PUB.Lan = "en";
        // Id 7 appears twice on purpose, so the result shows which of the two records wins.
        var table = new[] { Text(7, "first"), Text(7, "second"), Text(9, "nine") };
        Assert.Equal("first", DATA.GetLan(table, 7));
        Assert.Equal("", DATA.GetLan(table, 8));
        Assert.Equal("", DATA.GetLan(Array.Empty<UIRecord>(), 7));
        Assert.Equal("9", DATA.GetField(table, 9, "id"));
        Assert.DoesNotContain(host.Log, l => l.Text.Contains("获取值为空", StringComparison.Ordinal));
    }

    [Fact]
    public void A_language_or_field_the_record_does_not_declare_logs_one_line_and_gives_no_text()
    {
        using var host = GameHost.Boot();
        host.Step();
        PUB.Lan = "xx";
        // Given a record that lacks the language, the result is null, unlike the empty string for
        // an id that is not in a table.
        Assert.Null(DATA.GetLan(Text(1, "a")));
        Assert.Null(DATA.GetField(new PayData { id = 1 }, "price"));
        Assert.Contains(host.Log, l => l.Text == "UI获取值为空xx");
        Assert.Contains(host.Log, l => l.Text == "PayData获取值为空price");
    }

    [Theory]
    [InlineData("type", "2")]
    [InlineData("get", "60")]
    [InlineData("cost", "2.5")]
    public void Fields_come_out_as_plain_text(string field, string expected)
    {
        var offer = new PayData { id = 201, type = 2, get = 60, cost = 2.5f };
        Assert.Equal(expected, DATA.GetField(offer, field));
    }

    [Fact]
    public void The_random_pick_reaches_every_entry_including_the_last()
    {
        using var host = GameHost.Boot(new HostOptions { Seed = 7 });
        host.Step();
        PUB.Lan = "en";
        var table = new[] { Text(1, "a"), Text(2, "b"), Text(3, "c"), Text(4, "d"), Text(5, "e") };
        var seen = new HashSet<string?>();
        // With five entries, 500 even draws miss a given one with a chance of 0.8 to the power
        // 500, practically zero. A range that stopped one short would leave four texts in the set.
        for (int i = 0; i < 500; i++) seen.Add(DATA.GetLan(table));
        Assert.Equal(5, seen.Count);
    }
}
