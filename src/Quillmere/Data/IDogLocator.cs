namespace Quillmere.Data;

/// <summary>
/// Where the dog stands in the world, for screens that point at it (the speech bubble) without
/// knowing the world's types. The world provides it; see <see cref="DogLocator"/>.
/// </summary>
public interface IDogLocator
{
    /// <summary>World position of the current dog.</summary>
    Vector3 GetDogPos();
}
