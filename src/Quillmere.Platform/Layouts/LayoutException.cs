namespace Quillmere.Platform;

/// <summary>A layout file that cannot be built; the message names the file and the object path.</summary>
public sealed class LayoutException(string message) : Exception(message);
