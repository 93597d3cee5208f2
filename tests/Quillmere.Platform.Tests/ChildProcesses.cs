namespace Quillmere.Platform.Tests;

/// <summary>
/// Tests that start child processes, or that hold and release the data folder's lock, take turns.
/// A child process holds a copy of every open file between its fork and its exec (close-on-exec
/// closes them only at the exec), so a lock released just then stays held for a moment, and a test
/// taking it again at once would see it busy.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildProcesses
{
    public const string Name = "child processes";
}
