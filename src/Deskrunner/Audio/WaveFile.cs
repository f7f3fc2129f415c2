using System.Buffers.Binary;

namespace Deskrunner.Audio;

/// <summary>The bytes of a 16-bit mono PCM WAV file: how synthesised clips reach the sound library.</summary>
internal static class WaveFile
{
    private const int HeaderBytes = 44;

    public static int ByteCount(int samples) => HeaderBytes + samples * 2;

    public static byte[] Build(short[] samples, int sampleRate)
    {
        var bytes = new byte[ByteCount(samples.Length)];
        Write(samples, sampleRate, bytes);
        return bytes;
    }

    /// <summary>Writes into a buffer of <see cref="ByteCount"/> bytes, e.g. one that must not move in memory.</summary>
    public static void Write(short[] samples, int sampleRate, Span<byte> into)
    {
        if (into.Length < ByteCount(samples.Length)) throw new ArgumentException("The buffer is too small.", nameof(into));
        var dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(into[(HeaderBytes + i * 2)..], samples[i]);
    }
}
