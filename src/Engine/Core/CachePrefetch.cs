using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Halvorn.Engine;

/// <summary>
/// Asks the processor to start loading an object a walk reaches a few steps later. The frame's walks over animators,
/// transforms and renderers spend most of their time waiting for objects the rest of the frame pushed out of the
/// cache; a hint given ahead lets that wait overlap with the work on the current one. Only a hint: an address the
/// collector has since moved is loaded for nothing, never read.
/// </summary>
internal static class CachePrefetch
{

    /// <summary>The first cache line of <paramref name="target"/> (its header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? target)
    {
        if (Sse.IsSupported && target != null)
        {
            Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref target));
        }
    }

    /// <summary>The cache lines of <paramref name="value"/>, an element of an array or a field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Value<T>(ref T value)
    {
        if (Sse.IsSupported)
        {
            // A value seldom starts on a line: its last byte may lie one line further than its size from the start.
            byte* start = (byte*)Unsafe.AsPointer(ref value);
            byte* last = start + Unsafe.SizeOf<T>() - 1;
            for (byte* line = start; line < last; line += 64)
            {
                Sse.Prefetch0(line);
            }

            Sse.Prefetch0(last);
        }
    }

    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? target, int lines)
    {
        if (Sse.IsSupported && target != null)
        {
            byte* start = (byte*)Unsafe.As<object, nint>(ref target);
            for (int i = 0; i < lines; i++)
            {
                Sse.Prefetch0(start + (i * 64));
            }
        }
    }
}
