using System.Collections;

namespace Quillmere.Platform;

/// <summary>A running routine owned by a component; it ends with the component.</summary>
public sealed class Coroutine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal double WakeAt;
    internal bool WaitUnscaled;
    internal bool Done;
    internal long LastFrame = -1;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public bool IsRunning => !Done;

    public void Stop() => Done = true;
}

/// <summary>
/// Yield from a routine to wait the given scaled seconds. The length is read when it is yielded, so
/// a routine that waits in a loop keeps one and sets <see cref="Seconds"/> before each yield, and its
/// steady frames allocate nothing.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield from a routine to wait the given unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
