namespace Quillmere.World;

/// <summary>
/// Something the player gave the dog, lying in the world until it is used up: food in a bowl, a
/// drink in a water bowl, or a toy on the ground. It shows its own motion while the dog uses it:
/// the food shrinks and crumbs fly, the water goes down, a ball rolls, a rope is tugged, a duck
/// squashes as it squeaks.
/// </summary>
public sealed class CareItem : Component
{
    public const int Food = 1, Drink = 2, Toy = 3;
    public const int Roll = 1, Tug = 2, Squeak = 3;
    public const string FoodBowlPicture = "UI/World/FoodBowl";
    public const string WaterBowlPicture = "UI/World/WaterBowl";
    public const string CrumbPicture = "UI/World/Crumb";

    /// <summary>1 food, 2 drink, 3 toy, as the shop's types.</summary>
    public int Kind;

    /// <summary>The shop record's id, whose picture this is.</summary>
    public int Id;

    /// <summary>How a toy plays: 1 rolls, 2 is tugged, 3 squeaks; 0 for food and drinks.</summary>
    public int Motion;

    /// <summary>Whether the dog has chosen it (walking to it or using it).</summary>
    public bool Taken;

    /// <summary>Seconds it has been in use.</summary>
    public float UsedFor { get; private set; }

    private Transform? _content;
    private Vector3 _contentScale;
    private readonly Transform?[] _crumbs = new Transform?[3];
    private Vector2 _rollFrom, _rollDir;

    /// <summary>Where it lies, in the space the dog walks in.</summary>
    public Vector2 Spot
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>How a toy plays, from its picture: balls and frisbees roll, the rope and teddy are tugged, the rest squeak.</summary>
    public static int MotionOf(int id) => id switch { 401 or 402 => Roll, 404 or 405 => Tug, _ => Squeak };

    /// <summary>Builds the item's pictures under a new object; folder is the shop's picture folder of its kind.</summary>
    public static CareItem? Create(Transform parent, int kind, int id, Vector2 spot)
    {
        string folder = kind switch { Food => "Shop/Food/", Drink => "Shop/Drink/", _ => "Shop/Toy/" };
        var picture = Resources.Load<Sprite>(folder + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (picture is null)
        {
            Debug.LogError($"CareItem: no picture for the shop item {id}; it is not put in the world");
            return null;
        }
        var go = new GameObject("CareItem");
        go.Transform.SetParent(parent);
        go.Transform.LocalPosition = new Vector3(spot, 0);
        var item = go.AddComponent(new CareItem { Kind = kind, Id = id, Motion = kind == Toy ? MotionOf(id) : 0 });
        if (kind != Toy)
        {
            var bowl = Resources.Load<Sprite>(kind == Food ? FoodBowlPicture : WaterBowlPicture);
            var b = new GameObject("Bowl");
            b.Transform.SetParent(go.Transform);
            b.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            b.Transform.LocalScale = new Vector3(0.34f, 0.34f, 1);
            b.AddComponent(new SpriteRenderer { Sprite = bowl, SortingOrder = 3 });
        }
        var content = new GameObject("Content");
        content.Transform.SetParent(go.Transform);
        // Food and drinks sit in their bowl; a toy lies on the ground.
        content.Transform.LocalPosition = kind == Toy ? new Vector3(0, 0.24f, 0) : new Vector3(0, 0.36f, 0);
        float size = kind == Toy ? 0.26f : 0.2f;
        content.Transform.LocalScale = new Vector3(size, size, 1);
        content.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = kind == Toy ? 5 : 3 });
        item._content = content.Transform;
        item._contentScale = content.Transform.LocalScale;
        if (kind == Food) item.BuildCrumbs();
        return item;
    }

    private void BuildCrumbs()
    {
        var picture = Resources.Load<Sprite>(CrumbPicture);
        if (picture is null) return;
        for (int i = 0; i < _crumbs.Length; i++)
        {
            var c = new GameObject("Crumb");
            c.Transform.SetParent(Transform);
            c.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            c.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = 6 });
            c.SetActive(false);
            _crumbs[i] = c.Transform;
        }
    }

    /// <summary>The dog has arrived and starts using it.</summary>
    public void Begin(DogActions user)
    {
        UsedFor = 0;
        _rollFrom = Spot;
        var p = user.Transform.LocalPosition;
        // A rolling toy runs away from the dog, back and forth across a short stretch.
        _rollDir = new Vector2(Spot.X >= p.X ? 1f : -1f, 0);
        for (int i = 0; i < _crumbs.Length; i++) _crumbs[i]?.GameObject.SetActive(true);
    }

    /// <summary>One frame of use; mouth is the dog's mouth in the walking space.</summary>
    public void Use(float dt, Vector2 mouth)
    {
        UsedFor += dt;
        float t = UsedFor;
        if (_content is null) return;
        switch (Kind)
        {
            case Food:
                // Eaten down to a last bite over the three seconds.
                float left = MathF.Max(0.25f, 1f - t / DogActions.EatTime);
                _content.LocalScale = _contentScale * left;
                for (int i = 0; i < _crumbs.Length; i++)
                {
                    var c = _crumbs[i];
                    if (c is null) continue;
                    float u = (t * 1.6f + i / 3f) % 1f;
                    float side = i - 1;
                    c.LocalPosition = new Vector3(side * (0.15f + 0.25f * u), 0.45f + 0.5f * u - 0.9f * u * u, 0);
                }
                break;
            case Drink:
                float sip = MathF.Max(0.3f, 1f - t / DogActions.DrinkTime);
                _content.LocalScale = new Vector3(_contentScale.X, _contentScale.Y * sip, 1);
                break;
            default:
                PlayToy(t, mouth);
                break;
        }
    }

    private void PlayToy(float t, Vector2 mouth)
    {
        if (_content is null) return;
        switch (Motion)
        {
            case Roll:
                // Rolls off, then back, spinning as it goes; the dog follows it.
                float along = 0.9f * MathF.Sin(t * 1.4f);
                var spot = _rollFrom + _rollDir * along;
                Transform.LocalPosition = new Vector3(spot, 0);
                _content.LocalRotation = -along * 220f * _rollDir.X;
                _content.LocalPosition = new Vector3(0, 0.24f + 0.08f * MathF.Abs(MathF.Sin(t * 5f)), 0);
                break;
            case Tug:
                // Held in the mouth and shaken side to side.
                Transform.LocalPosition = new Vector3(mouth.X, mouth.Y - 0.24f, 0);
                _content.LocalRotation = 18f * MathF.Sin(t * 14f);
                break;
            default:
                // Squashed flat with every squeak, then springs back.
                float beat = t % 1.1f;
                float squash = beat < 0.2f ? 1f - 0.35f * MathF.Sin(beat / 0.2f * MathF.PI) : 1f;
                _content.LocalScale = new Vector3(_contentScale.X * (2f - squash), _contentScale.Y * squash, 1);
                break;
        }
    }
}
