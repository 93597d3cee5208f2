namespace Quillmere.Platform;

/// <summary>Something loaded from the resource root by path without extension.</summary>
public abstract class Asset
{
    /// <summary>The path it was loaded by, such as "Shop/Food/101".</summary>
    public string Path { get; internal set; } = "";

    /// <summary>The file on disk.</summary>
    public string FilePath { get; internal set; } = "";

    /// <summary>The last segment of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public override string ToString() => Path;
}

public sealed class TextAsset : Asset
{
    public string Text { get; internal set; } = "";
}

/// <summary>A picture. Its pixel size is read from the file, so it is known without a GPU.</summary>
public sealed class Sprite : Asset
{
    public const float PixelsPerUnit = 100f;
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public bool IsVector { get; internal set; }

    /// <summary>Slot for the renderer's texture; the engine never reads it.</summary>
    public object? RendererData { get; set; }

    /// <summary>Half the picture's size in world units.</summary>
    public System.Numerics.Vector2 Extents => new(Width / PixelsPerUnit * 0.5f, Height / PixelsPerUnit * 0.5f);
}

/// <summary>A sound. Its length is read from the file, so it is known without an audio device.</summary>
public sealed class AudioClip : Asset
{
    public float Length { get; internal set; }
    public int SampleRate { get; internal set; }
    public int Channels { get; internal set; }

    /// <summary>Slot for the audio backend's sound handle.</summary>
    public object? BackendData { get; set; }
}
