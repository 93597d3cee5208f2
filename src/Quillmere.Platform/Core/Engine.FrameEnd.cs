namespace Quillmere.Platform;

public sealed partial class Engine
{
    private readonly List<Action> _frameEnd = new();

    /// <summary>True from the start of <see cref="Tick"/> to its end.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Adds a step that runs once at the very end of every frame, after destruction, and once more
    /// after the quit callbacks: the one point where work asked for during the frame (a save) is done,
    /// so several asks in one frame do it once.
    /// </summary>
    public void AtFrameEnd(Action step) => _frameEnd.Add(step);

    private void RunFrameEnd()
    {
        for (int i = 0; i < _frameEnd.Count; i++)
        {
            try { _frameEnd[i](); }
            catch (Exception ex) { CallbackFailure.Report(nameof(Engine), "AtFrameEnd", null, ex); }
        }
    }
}
