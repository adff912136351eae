namespace Plinth.Rooms.Server;

/// <summary>One encoded service-to-screen frame, shared unchanged by every member it fans out to.</summary>
[GenerateSerializer, Immutable]
public sealed class Frame
{
    /// <summary>Wraps encoded bytes; the array must not change afterwards.</summary>
    public Frame(byte[] bytes) => Bytes = bytes;

    /// <summary>The frame's bytes.</summary>
    [Id(0)] public byte[] Bytes { get; }
}
