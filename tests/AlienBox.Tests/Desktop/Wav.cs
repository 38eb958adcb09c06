/*
 * Walks the chunks of a WAV file to get its rate, channels and samples, and measures the loudness
 * of a stretch of samples, so that tests can check written sound.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using AlienBox.Desktop;
using SkiaSharp;

namespace AlienBox.Tests.Desktop;

/// <summary>Reads the 16-bit PCM WAV files the program writes.</summary>
internal static class Wav
{
    public static (int rate, int channels, short[] samples) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        int pos = 12, rate = 0, channels = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                Assert.Equal(16, BitConverter.ToInt16(b, pos + 22));
            }
            else if (id == "data")
            {
                // A size larger than the rest of the file is cut to what is there.
                size = Math.Min(size, b.Length - pos - 8);
                var s = new short[size / 2];
                Buffer.BlockCopy(b, pos + 8, s, 0, s.Length * 2);
                return (rate, channels, s);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(path + ": no data chunk");
    }

    /// <summary>Root mean square of interleaved stereo between two times in seconds.</summary>
    public static double Rms(ReadOnlySpan<short> s, int rate, double from, double to)
    {
        // Frames are counted before doubling, so both bounds fall on a left sample: 0.5 s at 44100
        // gives index 44100. Times outside the data are clamped, and an empty range gives 0.
        int a = Math.Clamp((int)(from * rate) * 2, 0, s.Length), b = Math.Clamp((int)(to * rate) * 2, 0, s.Length);
        if (b <= a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / (b - a));
    }
}
