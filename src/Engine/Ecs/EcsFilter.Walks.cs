using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Halvorn.Engine.Ecs;

// The loops of the step walks, each compiled for its step.
public sealed partial class EcsFilter
{
    // The walk loops keep the member list and the pools' arrays in locals. Every member id was below the length of
    // each included pool's sparse array when it entered (it carried the component), and sparse arrays only grow, so
    // the range test only guards against a broken invariant. A slot read from the current sparse array is below the
    // length of the current items array. A step that grows a pool replaces its arrays: the layout stamp tells the loop
    // to read them again (and to stop when the world was destroyed). A step that keeps the walked pools needs no check.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Walk<TStep, T1>(ref TStep step, int[] dense, int start, int length, EcsPool<T1> pool)
        where TStep : struct, IEcsStep<T1>
        where T1 : struct
    {
        ref int members = ref MemoryMarshal.GetArrayDataReference(dense);
        int layout = pool.Layout;
        ref int sparse = ref MemoryMarshal.GetArrayDataReference(pool.Sparse);
        int sparseLength = pool.Sparse.Length;
        ref T1 items = ref MemoryMarshal.GetArrayDataReference(pool.Items);
        for (int i = start; i < length; i++)
        {
            int entity = Unsafe.Add(ref members, i);
            if ((uint)entity >= (uint)sparseLength)
            {
                continue;
            }

            int slot = Unsafe.Add(ref sparse, entity);
            if (slot == 0)
            {
                continue;
            }

            step.Run(entity, ref Unsafe.Add(ref items, slot));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                if (!pool.GetWorld().IsAlive())
                {
                    return;
                }

                layout = pool.Layout;
                sparse = ref MemoryMarshal.GetArrayDataReference(pool.Sparse);
                sparseLength = pool.Sparse.Length;
                items = ref MemoryMarshal.GetArrayDataReference(pool.Items);
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Walk<TStep, T1, T2>(
        ref TStep step, int[] dense, int start, int length, EcsPool<T1> firstPool, EcsPool<T2> secondPool)
        where TStep : struct, IEcsStep<T1, T2>
        where T1 : struct
        where T2 : struct
    {
        ref int members = ref MemoryMarshal.GetArrayDataReference(dense);
        int firstLayout = firstPool.Layout;
        int secondLayout = secondPool.Layout;
        ref int firstSparse = ref MemoryMarshal.GetArrayDataReference(firstPool.Sparse);
        ref int secondSparse = ref MemoryMarshal.GetArrayDataReference(secondPool.Sparse);
        int firstLength = firstPool.Sparse.Length;
        int secondLength = secondPool.Sparse.Length;
        ref T1 firstItems = ref MemoryMarshal.GetArrayDataReference(firstPool.Items);
        ref T2 secondItems = ref MemoryMarshal.GetArrayDataReference(secondPool.Items);
        for (int i = start; i < length; i++)
        {
            int entity = Unsafe.Add(ref members, i);
            if ((uint)entity >= (uint)firstLength || (uint)entity >= (uint)secondLength)
            {
                continue;
            }

            int firstSlot = Unsafe.Add(ref firstSparse, entity);
            int secondSlot = Unsafe.Add(ref secondSparse, entity);
            if (firstSlot == 0 || secondSlot == 0)
            {
                continue;
            }

            step.Run(entity, ref Unsafe.Add(ref firstItems, firstSlot), ref Unsafe.Add(ref secondItems, secondSlot));
            if (!TStep.KeepsWalkedPools && (firstPool.Layout != firstLayout || secondPool.Layout != secondLayout))
            {
                if (!firstPool.GetWorld().IsAlive())
                {
                    return;
                }

                firstLayout = firstPool.Layout;
                secondLayout = secondPool.Layout;
                firstSparse = ref MemoryMarshal.GetArrayDataReference(firstPool.Sparse);
                secondSparse = ref MemoryMarshal.GetArrayDataReference(secondPool.Sparse);
                firstLength = firstPool.Sparse.Length;
                secondLength = secondPool.Sparse.Length;
                firstItems = ref MemoryMarshal.GetArrayDataReference(firstPool.Items);
                secondItems = ref MemoryMarshal.GetArrayDataReference(secondPool.Items);
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunStep<TStep, T1>(ref TStep step, ReadOnlySpan<int> entities, Span<T1> components)
        where TStep : struct, IEcsPackedStep<T1>
        where T1 : struct => step.Run(entities, components);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunStep<TStep, T1, T2>(
        ref TStep step, ReadOnlySpan<int> entities, Span<T1> first, Span<T2> second)
        where TStep : struct, IEcsPackedStep<T1, T2>
        where T1 : struct
        where T2 : struct => step.Run(entities, first, second);

    // The walks over kept slots: every member carries its components in the slots noted when it entered, until a slot
    // of the pool is freed (a component removed, which a later add may hand to another entity) or the pool's arrays
    // are replaced. Either changes the pool's layout stamp: the walk then returns how many members it has not visited,
    // and the caller walks those by looking them up.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int WalkSlots<TStep, T1>(ref TStep step, int[] dense, int[] slots, int length, EcsPool<T1> pool)
        where TStep : struct, IEcsStep<T1>
        where T1 : struct
    {
        ref int members = ref MemoryMarshal.GetArrayDataReference(dense);
        ref int slot = ref MemoryMarshal.GetArrayDataReference(slots);
        int layout = pool.Layout;
        ref T1 items = ref MemoryMarshal.GetArrayDataReference(pool.Items);
        for (int i = 0; i < length; i++)
        {
            step.Run(Unsafe.Add(ref members, i), ref Unsafe.Add(ref items, Unsafe.Add(ref slot, i)));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                return length - i - 1;
            }
        }

        return 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int WalkSlots<TStep, T1, T2>(
        ref TStep step, int[] dense, int[] firstSlots, int[] secondSlots, int length, EcsPool<T1> firstPool,
        EcsPool<T2> secondPool)
        where TStep : struct, IEcsStep<T1, T2>
        where T1 : struct
        where T2 : struct
    {
        ref int members = ref MemoryMarshal.GetArrayDataReference(dense);
        ref int firstSlot = ref MemoryMarshal.GetArrayDataReference(firstSlots);
        ref int secondSlot = ref MemoryMarshal.GetArrayDataReference(secondSlots);
        EcsWorld world = firstPool.GetWorld();
        int layout = world.PoolLayouts;
        ref T1 firstItems = ref MemoryMarshal.GetArrayDataReference(firstPool.Items);
        ref T2 secondItems = ref MemoryMarshal.GetArrayDataReference(secondPool.Items);
        for (int i = 0; i < length; i++)
        {
            step.Run(
                Unsafe.Add(ref members, i),
                ref Unsafe.Add(ref firstItems, Unsafe.Add(ref firstSlot, i)),
                ref Unsafe.Add(ref secondItems, Unsafe.Add(ref secondSlot, i)));
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                return length - i - 1;
            }
        }

        return 0;
    }

    // The walk over a regular kept slot list: member i's component is at first + i * stride. The loop is unrolled by
    // four, as the check of the layout stamp after each step is most of what a small step costs beside its own work;
    // the slots' range is proven once (a list out of range is looked up instead, all of it: -1).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int WalkRegular<TStep, T1>(
        ref TStep step, int[] dense, int length, EcsPool<T1> pool, int first, int stride)
        where TStep : struct, IEcsStep<T1>
        where T1 : struct
    {
        T1[] array = pool.Items;
        if (!InRange(first, stride, length, array.Length) || (uint)length > (uint)dense.Length)
        {
            return length;
        }

        if (stride == 1)
        {
            return WalkRun(
                ref step,
                ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(dense), length - 1),
                ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), first + length - 1),
                length,
                pool);
        }

        ref int members = ref MemoryMarshal.GetArrayDataReference(dense);
        ref T1 items = ref MemoryMarshal.GetArrayDataReference(array);
        int layout = pool.Layout;
        nint at = (nint)first * Unsafe.SizeOf<T1>();
        nint by = (nint)stride * Unsafe.SizeOf<T1>();
        int i = 0;
        for (; i < length - 3; i += 4)
        {
            ref T1 block = ref Unsafe.AddByteOffset(ref items, at);
            ref int entities = ref Unsafe.Add(ref members, i);
            step.Run(entities, ref block);
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                goto Changed;
            }

            step.Run(Unsafe.Add(ref entities, 1), ref Unsafe.AddByteOffset(ref block, by));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                i += 1;
                goto Changed;
            }

            step.Run(Unsafe.Add(ref entities, 2), ref Unsafe.AddByteOffset(ref block, 2 * by));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                i += 2;
                goto Changed;
            }

            step.Run(Unsafe.Add(ref entities, 3), ref Unsafe.AddByteOffset(ref block, 3 * by));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                i += 3;
                goto Changed;
            }

            at += 4 * by;
        }

        for (; i < length; i++)
        {
            step.Run(Unsafe.Add(ref members, i), ref Unsafe.AddByteOffset(ref items, at));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                goto Changed;
            }

            at += by;
        }

        return 0;

    Changed:
        return length - i - 1;
    }

    // A regular list whose members' components lie next to each other: member and component are both found at one
    // index counted up from -(length - 1) to the last of each. The loop keeps fewer values than the general one (no
    // offsets, no bound but zero), so a step that calls out of line on a rare path keeps more of them in registers. Its
    // own frame: inlined into the general loop's method, it shared that method's register choices.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int WalkRun<TStep, T1>(
        ref TStep step, ref int lastMember, ref T1 lastItem, int length, EcsPool<T1> pool)
        where TStep : struct, IEcsStep<T1>
        where T1 : struct
    {
        int layout = pool.Layout;
        nint k = 1 - (nint)length;
        for (; k <= -3; k += 4)
        {
            ref T1 block = ref Unsafe.Add(ref lastItem, k);
            ref int entities = ref Unsafe.Add(ref lastMember, k);
            step.Run(entities, ref block);
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                goto Changed;
            }

            step.Run(Unsafe.Add(ref entities, 1), ref Unsafe.Add(ref block, 1));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                k += 1;
                goto Changed;
            }

            step.Run(Unsafe.Add(ref entities, 2), ref Unsafe.Add(ref block, 2));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                k += 2;
                goto Changed;
            }

            step.Run(Unsafe.Add(ref entities, 3), ref Unsafe.Add(ref block, 3));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                k += 3;
                goto Changed;
            }
        }

        for (; k <= 0; k++)
        {
            step.Run(Unsafe.Add(ref lastMember, k), ref Unsafe.Add(ref lastItem, k));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                goto Changed;
            }
        }

        return 0;

    Changed:
        return (int)-k;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int WalkRegular<TStep, T1, T2>(
        ref TStep step, int[] dense, int length, EcsPool<T1> firstPool, EcsPool<T2> secondPool, int firstStart,
        int firstStride, int secondStart, int secondStride)
        where TStep : struct, IEcsStep<T1, T2>
        where T1 : struct
        where T2 : struct
    {
        T1[] firstArray = firstPool.Items;
        T2[] secondArray = secondPool.Items;
        if (!InRange(firstStart, firstStride, length, firstArray.Length)
            || !InRange(secondStart, secondStride, length, secondArray.Length)
            || (uint)length > (uint)dense.Length)
        {
            return length;
        }

        ref int members = ref MemoryMarshal.GetArrayDataReference(dense);
        ref T1 firstItems = ref MemoryMarshal.GetArrayDataReference(firstArray);
        ref T2 secondItems = ref MemoryMarshal.GetArrayDataReference(secondArray);
        EcsWorld world = firstPool.GetWorld();
        int layout = world.PoolLayouts;
        nint firstAt = (nint)firstStart * Unsafe.SizeOf<T1>();
        nint firstBy = (nint)firstStride * Unsafe.SizeOf<T1>();
        nint secondAt = (nint)secondStart * Unsafe.SizeOf<T2>();
        nint secondBy = (nint)secondStride * Unsafe.SizeOf<T2>();
        int i = 0;
        for (; i < length - 3; i += 4)
        {
            ref T1 firstBlock = ref Unsafe.AddByteOffset(ref firstItems, firstAt);
            ref T2 secondBlock = ref Unsafe.AddByteOffset(ref secondItems, secondAt);
            ref int entities = ref Unsafe.Add(ref members, i);
            step.Run(entities, ref firstBlock, ref secondBlock);
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                goto Changed;
            }

            step.Run(
                Unsafe.Add(ref entities, 1),
                ref Unsafe.AddByteOffset(ref firstBlock, firstBy),
                ref Unsafe.AddByteOffset(ref secondBlock, secondBy));
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                i += 1;
                goto Changed;
            }

            step.Run(
                Unsafe.Add(ref entities, 2),
                ref Unsafe.AddByteOffset(ref firstBlock, 2 * firstBy),
                ref Unsafe.AddByteOffset(ref secondBlock, 2 * secondBy));
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                i += 2;
                goto Changed;
            }

            step.Run(
                Unsafe.Add(ref entities, 3),
                ref Unsafe.AddByteOffset(ref firstBlock, 3 * firstBy),
                ref Unsafe.AddByteOffset(ref secondBlock, 3 * secondBy));
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                i += 3;
                goto Changed;
            }

            firstAt += 4 * firstBy;
            secondAt += 4 * secondBy;
        }

        for (; i < length; i++)
        {
            step.Run(
                Unsafe.Add(ref members, i),
                ref Unsafe.AddByteOffset(ref firstItems, firstAt),
                ref Unsafe.AddByteOffset(ref secondItems, secondAt));
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                goto Changed;
            }

            firstAt += firstBy;
            secondAt += secondBy;
        }

        return 0;

    Changed:
        return length - i - 1;
    }

    /// <summary>Whether every slot first + i * stride (i below length) is a used slot of an items array that long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InRange(int first, int stride, int length, int itemsLength)
    {
        long last = first + ((long)stride * (length - 1));
        return first > 0 && first < itemsLength && last > 0 && last < itemsLength;
    }
}
