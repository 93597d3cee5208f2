namespace Quillmere.World;

/// <summary>
/// The thrown ball: it flies, bounces and rolls inside the band the dog walks in, with a shadow on
/// the ground beneath it; the dog carries it back in its mouth. Positions are in the dog's walking
/// space: <see cref="Ground"/> is the spot under the ball and <see cref="Height"/> how far above it.
/// </summary>
public sealed class FetchBall : Component
{
    public const string Picture = "UI/World/Ball";
    public const string ShadowPicture = "UI/World/Shadow";

    public const float Gravity = 14f;
    public const float Bounce = 0.5f;
    public const float RollDrag = 3.5f;
    public const float MinThrow = 1.5f;
    public const float MaxThrow = 7f;

    /// <summary>What a band's end leaves of the ball's speed: it stops there soon, so the dog runs the whole way for it.</summary>
    public const float EndBounce = 0.25f;

    public Vector2 Ground;
    public float Height;
    public Vector2 Velocity;
    public float Rise;
    public bool Held;

    /// <summary>The walking band, which the ball bounces off.</summary>
    public Vector2 Min = new(-2, -3.6f), Max = new(2, -2.4f);

    private Transform? _ball, _shadow;
    private float _spin;

    /// <summary>True once it lies still on the ground.</summary>
    public bool Resting => Height <= 0 && Rise == 0 && Velocity == Vector2.Zero;

    public static FetchBall? Create(Transform parent, Vector2 from, Vector2 throwVelocity, Vector2 min, Vector2 max)
    {
        var picture = Resources.Load<Sprite>(Picture);
        if (picture is null)
        {
            Debug.LogError("FetchBall: no picture \"" + Picture + "\"; no ball is thrown");
            return null;
        }
        var go = new GameObject("Ball");
        go.Transform.SetParent(parent);
        var ball = go.AddComponent(new FetchBall { Min = min, Max = max });
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(go.Transform);
        shadow.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>(ShadowPicture), SortingOrder = 0 });
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform);
        body.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = 8 });
        ball._ball = body.Transform;
        ball._shadow = shadow.Transform;
        ball.Launch(from, throwVelocity);
        return ball;
    }

    /// <summary>Starts a throw from a point above the ground with the drag's velocity: its speed sets how far.</summary>
    public void Launch(Vector2 from, Vector2 throwVelocity)
    {
        float ground = Math.Clamp(from.Y - 0.5f, Min.Y, Max.Y);
        Ground = new Vector2(Math.Clamp(from.X, Min.X, Max.X), ground);
        Height = MathF.Max(0, from.Y - ground);
        float speed = throwVelocity.Length();
        var dir = speed > 1e-4f ? throwVelocity / speed : new Vector2(1, 0);
        speed = Math.Clamp(speed, MinThrow, MaxThrow);
        // The band is shallow: most of the throw goes along it, an upward drag also lofts the ball.
        Velocity = new Vector2(dir.X, dir.Y * 0.35f) * speed;
        Rise = 2f + speed * 0.35f + MathF.Max(0, dir.Y) * 2f;
        Held = false;
        Place();
    }

    /// <summary>Moves the ball on by one frame (the dog's actions step it, so the two stay in order).</summary>
    public void Step(float dt)
    {
        if (Held) return;
        if (Height > 0 || Rise != 0)
        {
            Rise -= Gravity * dt;
            Height += Rise * dt;
            if (Height <= 0)
            {
                Height = 0;
                Rise = -Rise * Bounce;
                Velocity *= 0.8f;
                if (Rise < 1f) Rise = 0;
            }
        }
        else if (Velocity != Vector2.Zero)
        {
            float speed = Velocity.Length();
            float slower = speed - RollDrag * dt;
            Velocity = slower <= 0.05f ? Vector2.Zero : Velocity * (slower / speed);
        }
        var g = Ground + Velocity * dt;
        if (g.X < Min.X) { g.X = Min.X; Velocity.X = -Velocity.X * EndBounce; }
        if (g.X > Max.X) { g.X = Max.X; Velocity.X = -Velocity.X * EndBounce; }
        if (g.Y < Min.Y) { g.Y = Min.Y; Velocity.Y = -Velocity.Y * 0.6f; }
        if (g.Y > Max.Y) { g.Y = Max.Y; Velocity.Y = -Velocity.Y * 0.6f; }
        _spin -= Velocity.X * dt * 300f;
        Ground = g;
        Place();
    }

    /// <summary>Carried in the mouth: follows it, no shadow of its own.</summary>
    public void HoldAt(Vector2 mouth)
    {
        Ground = new Vector2(mouth.X, mouth.Y - 0.5f);
        Height = 0.5f;
        Place();
    }

    /// <summary>Let go at the dog's feet.</summary>
    public void DropAt(Vector2 mouth)
    {
        Ground = new Vector2(Math.Clamp(mouth.X, Min.X, Max.X), Math.Clamp(mouth.Y - 0.55f, Min.Y, Max.Y));
        Height = 0.3f;
        Rise = 0.5f;
        Velocity = Vector2.Zero;
    }

    private void Place()
    {
        Transform.LocalPosition = new Vector3(Ground, 0);
        if (_ball is not null)
        {
            _ball.LocalPosition = new Vector3(0, 0.18f + Height, 0);
            _ball.LocalScale = new Vector3(0.19f, 0.19f, 1);
            _ball.LocalRotation = _spin;
        }
        if (_shadow is not null)
        {
            float s = 0.28f / (1f + Height * 0.6f);
            _shadow.LocalScale = new Vector3(s, s, 1);
            _shadow.GameObject.SetActive(!Held);
        }
    }
}
