namespace Quillmere.World;

/// <summary>
/// Companion mode as the game sees it: a flag the window follows. While it is on, the window
/// shows only the dog (with its emote and speech bubble) on the player's desktop; the game itself
/// runs exactly as in the full window: the same scenes, clock, needs, saves and sounds, so coming
/// back finds everything where it was. Switching changes no saved state.
/// </summary>
public static class Companion
{
    /// <summary>The dog is on the desktop rather than in the game's window.</summary>
    public static bool Active { get; private set; }

    /// <summary>Asked for before the game could show it (at start-up); taken up once the dog is out.</summary>
    public static bool Wanted { get; set; }

    /// <summary>
    /// There is a dog to put on the desktop: the main interface is up (the player has agreed to
    /// the terms) and a dog has been chosen and placed in the world.
    /// </summary>
    public static bool CanEnter => BasicUIManager.Instance is not null && Dog is not null;

    /// <summary>The current dog's behaviour, the first child of the world's dog holder.</summary>
    public static DogController? Dog
    {
        get
        {
            var holder = GameManager.Instance?.Dog;
            if (holder is null || holder.IsDestroyed) return null;
            var t = holder.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var go = t.GetChild(i).GameObject;
                if (go.IsDestroyed || !go.ActiveSelf) continue;
                var dog = go.GetComponent<DogController>();
                if (dog is not null) return dog;
            }
            return null;
        }
    }

    /// <summary>The world's dog holder: the dog and whatever hangs on it are drawn on the desktop.</summary>
    public static GameObject? Holder => GameManager.Instance?.Dog;

    /// <summary>The emote player above the dog, drawn on the desktop too.</summary>
    public static GameObject? Emote => GameManager.Instance?.Emo?.GameObject;

    /// <summary>The HUD's speech-bubble container, the only part of the interface drawn on the desktop.</summary>
    public static GameObject? Bubble => BasicUIManager.Instance?.Dialog;

    /// <summary>
    /// The game's answer, once a frame, to "what does the window show": the dog to put on the
    /// desktop, or null for the full game. A start that asked for the desktop is taken up once
    /// the dog is out; a dog that went away (another breed is being placed) takes the mode with it.
    /// The window follows this answer and changes nothing here itself.
    /// </summary>
    public static DogController? Shown()
    {
        if (Wanted && CanEnter) Enter();
        var dog = Dog;
        if (Active && dog is null) Leave();
        return Active ? dog : null;
    }

    /// <summary>Puts the dog on the desktop; false (and nothing changes) when there is no dog yet.</summary>
    public static bool Enter()
    {
        Wanted = false;
        if (!CanEnter) return false;
        Active = true;
        return true;
    }

    /// <summary>Brings the full game back.</summary>
    public static void Leave()
    {
        Wanted = false;
        Active = false;
    }

    /// <summary>The C key: into companion mode, or back to the full game.</summary>
    public static void Toggle()
    {
        if (Active) Leave();
        else if (!Enter()) Tip.Instance?.ShowTip(NoDogTip);
    }

    /// <summary>"Companion mode", the settings button's label (and the tray menu's).</summary>
    public const int LabelText = 1313;

    /// <summary>"Please choose a puppy first!", the pet choice's own reminder.</summary>
    public const int NoDogTip = 1008;

    /// <summary>
    /// Where the dog's walk puts it across a strip of the given width: its walking area's left
    /// edge is 0, its right edge 1. The wandering itself is unchanged, so the dog turns at the
    /// strip's ends exactly where it turns at the area's edges in the world.
    /// </summary>
    public static float WalkFraction(DogController dog)
    {
        float span = dog.maxX - dog.minX;
        if (span <= 0) return 0.5f;
        return Math.Clamp((dog.Transform.LocalPosition.X - dog.minX) / span, 0f, 1f);
    }

    /// <summary>Moves the dog to a point of its walking area given as a fraction (a dog dragged across the desktop).</summary>
    public static void PlaceDog(DogController dog, float fraction)
    {
        var p = dog.Transform.LocalPosition;
        float x = dog.minX + Math.Clamp(fraction, 0f, 1f) * (dog.maxX - dog.minX);
        dog.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The pointer rests near the dog on the desktop, to its left or right: it turns that way and wags.</summary>
    public static void Notice(DogController dog, bool pointerLeft) => dog.Actions?.Notice(pointerLeft);

    /// <summary>A double-click on the dog on the desktop pets it, within the same hourly allowance as a stroke in the game.</summary>
    public static void Pet(DogController dog) => dog.Actions?.Stroke();

    /// <summary>The dog is walking (its walk animation runs), as opposed to standing still.</summary>
    public static bool IsWalking(DogController dog) => dog.IsMove;

    public static void ResetStatics()
    {
        Active = false;
        Wanted = false;
    }
}
