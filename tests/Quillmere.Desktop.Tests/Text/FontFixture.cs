using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Text;

/// <summary>The shipped font subsets, loaded once for the tests that shape and draw.</summary>
public sealed class FontFixture : IDisposable
{
    internal TextRasterizer Rasterizer { get; } = new(Repo.Fonts);

    internal FontSet Fonts => Rasterizer.Fonts;

    public void Dispose() => Rasterizer.Dispose();
}
