namespace Quillmere.Data;

/// <summary>
/// The world's answer to "where is the dog": set by the world while it exists, read by the
/// interface, so the HUD asks a question of this folder rather than reaching into the world.
/// </summary>
public static class DogLocator
{
    public static IDogLocator? Current;
}
