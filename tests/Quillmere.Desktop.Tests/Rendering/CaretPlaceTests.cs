using Quillmere.Desktop.Rendering.Widgets;
using Quillmere.Desktop.Tests.Text;
using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>A text field's caret stands beside the typed text and inside the field, whatever the field's height.</summary>
public sealed class CaretPlaceTests
{
    [Theory]
    // box height, font size, alignment: the caret's line is centred where the text is, and clamped inside the rim
    [InlineData(130f, 56f, VerticalAlign.Middle, "Biscuit", "en")]   // the name field: a line well inside
    [InlineData(60f, 80f, VerticalAlign.Middle, "Biscuit", "en")]    // a line taller than its field
    [InlineData(130f, 40f, VerticalAlign.Top, "Biscuit", "en")]
    [InlineData(130f, 40f, VerticalAlign.Bottom, "Biscuit", "en")]
    [InlineData(130f, 56f, VerticalAlign.Middle, "شيبا", "ara")]      // an Arabic name goes on to the left
    [InlineData(60f, 80f, VerticalAlign.Middle, "بسكويت", "ara")]
    public void The_caret_follows_the_last_line_and_stays_inside_the_field(float boxHeight, float size, VerticalAlign vertical, string name, string lan)
    {
        const float boxWidth = 720;
        var request = new TextRequest(name, size, 1, Rgba.Black, HorizontalAlign.Center, vertical, boxWidth, boxHeight, false, lan);
        var laid = TextLayout.Layout(request, new FakeShaper());
        var (x, top, height) = CaretPlace.After(laid, vertical, boxWidth, boxHeight);

        var rim = boxHeight * CaretPlace.Rim;
        Assert.InRange(top, rim - 0.01f, boxHeight);
        Assert.InRange(top + height, 0, boxHeight - rim + 0.01f);
        Assert.True(height > 0);
        // Beside the end of the text, where the next letter goes (its left in Arabic), on the text's own line.
        var line = laid.Lines[^1];
        if (lan == "ara") Assert.Equal(line.X - 2 - CaretPlace.Width, x, 2);
        else Assert.Equal(line.X + line.Width + 2, x, 2);
        Assert.True(x + CaretPlace.Width <= line.X || x >= line.X + line.Width, $"the caret at {x} crosses the text {line.X}..{line.X + line.Width}");
        float textTop = vertical switch { VerticalAlign.Middle => (boxHeight - laid.Height) / 2, VerticalAlign.Bottom => boxHeight - laid.Height, _ => 0 };
        Assert.True(top >= textTop - 0.01f && top + height <= textTop + line.Height + 0.01f, $"the caret {top}..{top + height} is off its line {textTop}..{textTop + line.Height}");
        bool lineInside = textTop >= rim && textTop + line.Height <= boxHeight - rim;
        if (lineInside) Assert.Equal(textTop + line.Height / 2, top + height / 2, 2);
    }

    [Fact]
    public void An_empty_field_shows_its_caret_at_its_start_inside_the_field()
    {
        var (x, top, height) = CaretPlace.Empty(67, 720, 60, 6);
        Assert.Equal(6, x);
        Assert.True(top >= 60 * CaretPlace.Rim - 0.01f && top + height <= 60 * (1 - CaretPlace.Rim) + 0.01f);
    }
}
