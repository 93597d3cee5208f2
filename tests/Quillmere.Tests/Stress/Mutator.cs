/*
 * Makes a damaged copy of a byte array by applying one to four random edits in turn, each working
 * on the result of the one before. The input array is left unchanged.
 */
using System.Text;

namespace Quillmere.Tests.Stress;

/// <summary>Seeded damage to a valid input: flipped bits, cuts, repeats and stray JSON tokens.</summary>
public sealed class Mutator(int seed)
{
    private static readonly string[] Tokens = ["{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1e400", "1e309", "99999999999999999999", "\"\\u0000\"", "\\", "NaN", "-0"];
    /// <summary>
    /// Carries on from call to call, so a result depends on the seed and on the calls made before
    /// it.
    /// </summary>
    private readonly Random _random = new(seed);

    public byte[] Mutate(byte[] input)
    {
        var data = new List<byte>(input);
        int edits = 1 + _random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // An earlier cut at index 0 can leave nothing to index, so this edit adds a token
            // instead.
            if (data.Count == 0) { data.AddRange(Encoding.UTF8.GetBytes(Tokens[_random.Next(Tokens.Length)])); continue; }
            int at = _random.Next(data.Count);
            switch (_random.Next(6))
            {
                case 0: data[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1: data.RemoveRange(at, data.Count - at); break;
                case 2: data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(16))); break;
                case 3: data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[_random.Next(Tokens.Length)])); break;
                case 4:
                    int len = Math.Min(data.Count - at, 1 + _random.Next(32));
                    data.InsertRange(at, data.GetRange(at, len));
                    break;
                // May draw the byte already there, so the result can equal the input.
                default: data[at] = (byte)_random.Next(256); break;
            }
        }
        return data.ToArray();
    }
}
