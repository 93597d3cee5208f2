using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// The orthographic world camera. Its view is centred on its position; orthographic size is half
/// the visible height in world units; screen points are virtual-screen units, origin bottom-left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5;
    public Color Background = new(0.97f, 0.92f, 0.84f, 1);

    /// <summary>The camera of the object named "Main Camera", if one is loaded.</summary>
    public static Camera? Main => Engine.Current?.MainCamera;

    public float Aspect
    {
        get
        {
            var e = Engine.Current;
            return e is null ? 1080f / 1920f : e.ScreenWidth / e.ScreenHeight;
        }
    }

    public float ViewWidth => OrthographicSize * 2 * Aspect;

    private static Vector2 ScreenSize
    {
        get
        {
            var e = Engine.Current;
            return e is null ? new Vector2(1080, 1920) : new Vector2(e.ScreenWidth, e.ScreenHeight);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = ScreenSize;
        var cam = Transform.Position;
        float h = OrthographicSize * 2, w = h * Aspect;
        return new Vector3(((world.X - cam.X) / w + 0.5f) * screen.X, ((world.Y - cam.Y) / h + 0.5f) * screen.Y, world.Z - cam.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var screen = ScreenSize;
        var cam = Transform.Position;
        float h = OrthographicSize * 2, w = h * Aspect;
        return new Vector3((screenPoint.X / screen.X - 0.5f) * w + cam.X, (screenPoint.Y / screen.Y - 0.5f) * h + cam.Y, screenPoint.Z + cam.Z);
    }
}
