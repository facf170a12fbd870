using System.Buffers.Binary;

namespace Vellomar.Engine.Assets;

/// <summary>Reads length and format of WAV and Ogg Vorbis files from their headers, without decoding.</summary>
internal static class SoundHeader
{
    public readonly record struct Info(float LengthSeconds, int SampleRate, int Channels);

    public static Info Read(string filePath)
    {
        try
        {
            using var stream = File.OpenRead(filePath);
            return filePath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? ReadWav(stream) : ReadOgg(stream);
        }
        catch (IOException)
        {
            return default;
        }
    }

    /// <summary>RIFF chunks: "fmt " gives the format, "data" the size of the samples.</summary>
    public static Info ReadWav(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12
            || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            return default;

        int channels = 0, sampleRate = 0, byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                if (stream.ReadAtLeast(format, 16, throwOnEndOfStream: false) < 16)
                    return default;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(format[8..]);
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                var length = byteRate > 0 ? size / (float)byteRate : 0f;
                return new Info(length, sampleRate, channels);
            }
            else
            {
                // Chunks are padded to an even size.
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return new Info(0f, sampleRate, channels);
    }

    /// <summary>
    /// The first page carries the Vorbis identification header (channels, rate); the granule position
    /// of the last page is the total number of samples per channel.
    /// </summary>
    public static Info ReadOgg(Stream stream)
    {
        Span<byte> first = stackalloc byte[58];
        if (stream.ReadAtLeast(first, first.Length, throwOnEndOfStream: false) < first.Length
            || !first[..4].SequenceEqual("OggS"u8))
            return default;
        // Page header is 27 bytes plus one lacing byte for the single identification packet.
        var packet = first[28..];
        if (packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
            return default;
        var channels = packet[11];
        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(packet[12..]);

        var tailLength = (int)Math.Min(stream.Length, 65536);
        var tail = new byte[tailLength];
        stream.Seek(-tailLength, SeekOrigin.End);
        stream.ReadExactly(tail);
        for (var i = tailLength - 14; i >= 0; i--)
        {
            if (tail[i] == 'O' && tail[i + 1] == 'g' && tail[i + 2] == 'g' && tail[i + 3] == 'S')
            {
                var samples = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
                var length = sampleRate > 0 && samples > 0 ? (float)((double)samples / sampleRate) : 0f;
                return new Info(length, sampleRate, channels);
            }
        }
        return new Info(0f, sampleRate, channels);
    }
}
