using System.Security.Cryptography;
using System.Text;

namespace Quillmere.Desktop.Services;

/// <summary>What a second start and the running game say to each other, whatever carries it.</summary>
internal static class SecondStart
{
    /// <summary>The second start's one request: show the game.</summary>
    public const string Request = "show\n";

    /// <summary>The running game's answer once it took the request.</summary>
    public const string Answer = "ok\n";

    /// <summary>A short name for the save folder, so games on different folders do not meet.</summary>
    public static string FolderKey(string fullPath) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(fullPath)))[..16];
}
