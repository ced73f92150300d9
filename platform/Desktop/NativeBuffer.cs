using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Pixels bound for the GPU, kept off the managed heap: they are let go of the moment the driver has
/// its copy, where a managed array would linger as garbage until a full collection, which a game that
/// allocates nothing per frame may not see for an hour.
/// </summary>
sealed unsafe class NativeBuffer : IDisposable
{
    public NativeBuffer(long length)
    {
        Length = length;
        Pointer = (byte*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length));
    }

    public byte* Pointer { get; private set; }
    public long Length { get; }
    public Span<byte> Span => new(Pointer, checked((int)Length));

    public void Dispose()
    {
        if (Pointer == null) return;
        NativeMemory.Free(Pointer);
        Pointer = null;
    }
}
