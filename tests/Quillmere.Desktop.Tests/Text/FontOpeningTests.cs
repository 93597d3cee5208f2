using Quillmere.Desktop.Text;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.Text;

/// <summary>
/// The faces of other scripts are opened when a text needs them, not at start, so a game in
/// English keeps no CJK or Arabic face; and one that cannot be read draws as a missing one does.
/// </summary>
public sealed class FontOpeningTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillmere-fonts-").FullName;

    public FontOpeningTests()
    {
        foreach (var f in Directory.GetFiles(Repo.Fonts)) File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static TextImage Draw(TextRasterizer text, string s, string language) =>
        text.Rasterize(new TextRequest(s, 32, 0.5f, Rgba.Black, HorizontalAlign.Center, VerticalAlign.Middle, 400, 80, true, language));

    private static int Inked(TextImage image)
    {
        var n = 0;
        for (var i = 3; i < image.Pixels.Length; i += 4) if (image.Pixels[i] > 0) n++;
        return n;
    }

    [Fact]
    public void Only_the_faces_a_text_needs_are_opened_and_each_once()
    {
        using var text = new TextRasterizer(_dir);
        var fonts = text.Fonts;
        Assert.True(fonts.IsOpen(FaceKind.Sans));
        Assert.True(Inked(Draw(text, "Feed the dog 123", "en")) > 0);
        foreach (var kind in new[] { FaceKind.Arabic, FaceKind.CjkSc, FaceKind.CjkTc, FaceKind.CjkJp }) Assert.False(fonts.IsOpen(kind));

        Assert.True(Inked(Draw(text, "ごはんをあげる", "jp")) > 0);
        Assert.True(fonts.IsOpen(FaceKind.CjkJp));
        var face = fonts.Get(FaceKind.CjkJp, false);
        Assert.Same(face, fonts.Get(FaceKind.CjkJp, false));
        Assert.False(fonts.IsOpen(FaceKind.Arabic) || fonts.IsOpen(FaceKind.CjkTc));
        Assert.True(fonts.Covers(FaceKind.Arabic, 'ب'));
        Assert.True(fonts.IsOpen(FaceKind.Arabic));
    }

    [Fact]
    public void A_face_that_cannot_be_read_draws_like_a_missing_one_and_a_missing_fallback_still_fails_at_start()
    {
        File.WriteAllText(Path.Combine(_dir, "NotoSansCJKjp.otf"), "not a font");
        using (var text = new TextRasterizer(_dir))
        {
            // The game starts; the broken face is found when a text needs it and Noto Sans stands in.
            Assert.False(text.Fonts.Covers(FaceKind.CjkJp, 'あ'));
            Assert.Same(text.Fonts.Get(FaceKind.Sans, false), text.Fonts.Get(FaceKind.CjkJp, false));
            Assert.True(Inked(Draw(text, "OK 123", "jp")) > 0);
        }

        File.Delete(Path.Combine(_dir, "NotoSans-Regular.ttf"));
        Assert.Throws<FileNotFoundException>(() => new FontSet(_dir));
    }
}
