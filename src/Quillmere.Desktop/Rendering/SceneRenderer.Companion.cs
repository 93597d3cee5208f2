using System.Numerics;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillmere.Desktop.Rendering;

/// <summary>The companion's drawing: only the dog and what belongs to it, on a see-through window.</summary>
internal sealed partial class SceneRenderer
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>The plate behind the dog where the desktop cannot show through: the game's cream, edged in its brown.</summary>
    private static readonly RColor PlateFill = new((byte)248, (byte)235, (byte)214, (byte)255);
    private static readonly RColor PlateEdge = new((byte)90, (byte)58, (byte)34, (byte)255);

    /// <summary>
    /// Blends colour as usual but adds coverage to the target's alpha (one minus source alpha),
    /// the "over" rule. The window's framebuffer has an alpha channel: with the usual rule a
    /// translucent layer over the opaque game would punch see-through holes in it on a desktop
    /// that composites, and the companion's edges would come out fainter than drawn.
    /// </summary>
    internal static void BeginOverBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Draws the dog's world objects (every sprite under one of the given world roots) and the
    /// given interface subtree (the speech bubble), moved by <paramref name="offset"/> window
    /// pixels, over a cleared transparent window, or over a rounded plate filling the window.
    /// Everything goes through <see cref="Quads"/>, so the frame can be recorded and compared
    /// with the one on the desktop before anything is drawn.
    /// </summary>
    public void DrawCompanion(Engine engine, in ViewTransform view, Vector2 offset, GameObject? holder, GameObject? emote,
        GameObject? bubble, bool plate, int windowWidth, int windowHeight)
    {
        Prepare(engine, view);
        _scissorOn = false;
        _clipPlain = false;
        Quads.Clear(new RColor((byte)0, (byte)0, (byte)0, (byte)0));
        BeginOverBlend();
        if (plate)
        {
            var side = Math.Min(windowWidth, windowHeight);
            Quads.RoundedRectangle(new Rectangle(0, 0, windowWidth, windowHeight), 24f * 2 / side, PlateEdge);
            Quads.RoundedRectangle(new Rectangle(4, 4, windowWidth - 8, windowHeight - 8), 20f * 2 / (side - 8), PlateFill);
        }

        Quads.BeginShift(offset);
        var camera = Camera.Main;
        if (camera is not null && camera.IsActiveAndEnabled)
        {
            engine.CollectSprites(_sprites);
            for (var i = 0; i < _sprites.Count; i++)
            {
                var sr = _sprites[i];
                if (sr.IsActiveAndEnabled && (Under(sr.Transform, holder) || Under(sr.Transform, emote))) DrawSprite(sr, camera);
            }
        }
        if (bubble is not null && bubble.ActiveInHierarchy)
        {
            _scissors.Clear();
            DrawTree(bubble);
            if (_scissors.Depth > 0) Quads.EndScissor();
            _scissors.Clear();
            _scissorOn = false;
        }
        Quads.EndShift();
        Raylib.EndBlendMode();
    }

    private static bool Under(Quillmere.Platform.Transform t, GameObject? root)
    {
        if (root is null) return false;
        var r = root.Transform;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == r) return true;
        }
        return false;
    }
}
