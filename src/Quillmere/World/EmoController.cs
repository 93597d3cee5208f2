namespace Quillmere.World;

/// <summary>
/// Sits on the emote player beside its animator, so the event at the end of every emote
/// animation can release the world manager for the next mood.
/// </summary>
public sealed class EmoController : Component
{
    public void StopEmo() => GameManager.Instance?.StopEmo();
}
