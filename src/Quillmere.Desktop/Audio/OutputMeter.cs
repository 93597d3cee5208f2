using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmere.Desktop.Audio;

/// <summary>
/// Measures what the sound device is sent, after raylib has mixed every voice at its volume: the
/// loudness (RMS) and the peak of the samples since the last reading. It answers what the player
/// hears at a setting of the volume sliders, as figures rather than by ear. The mixer calls it on
/// the audio thread; the main thread only reads the totals.
/// </summary>
internal static unsafe class OutputMeter
{
    private static readonly Lock Gate = new();
    private static double _sumOfSquares;
    private static long _samples;
    private static float _peak;
    private static bool _attached;

    public static void Attach()
    {
        if (_attached) return;
        _attached = true;
        Raylib.AttachAudioMixedProcessor(&Mixed);
    }

    public static void Detach()
    {
        if (!_attached) return;
        _attached = false;
        Raylib.DetachAudioMixedProcessor(&Mixed);
    }

    /// <summary>The loudness and peak (0 to 1 of full scale) since the last call, and how many samples made them.</summary>
    public static (double Rms, float Peak, long Samples) Read()
    {
        lock (Gate)
        {
            var result = (_samples == 0 ? 0 : Math.Sqrt(_sumOfSquares / _samples), _peak, _samples);
            _sumOfSquares = 0;
            _samples = 0;
            _peak = 0;
            return result;
        }
    }

    /// <summary>Decibels below full scale of a level; silence reads as -inf.</summary>
    public static double Decibels(double level) => level <= 0 ? double.NegativeInfinity : 20 * Math.Log10(level);

    // raylib mixes to 32-bit float, two channels.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Mixed(void* buffer, uint frames)
    {
        var data = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        double sum = 0;
        float top = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var v = data[i];
            sum += v * v;
            var a = MathF.Abs(v);
            if (a > top) top = a;
        }
        lock (Gate)
        {
            _sumOfSquares += sum;
            _samples += data.Length;
            if (top > _peak) _peak = top;
        }
    }
}
