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
            step.Run(
                TStep.ReadsEntity ? Unsafe.Add(ref members, i) : -1, ref Unsafe.Add(ref items, Unsafe.Add(ref slot, i)));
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
                TStep.ReadsEntity ? Unsafe.Add(ref members, i) : -1,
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
    // four and moves one reference through the pool's storage (no index or offset to keep across the step's call); it
    // never moves it past the last member, so the walk holds no reference beyond the slots it proved. The layout stamp
    // is still read after every run: a run that frees a later member's slot or grows the pool is seen before that
    // member's slot is handed out. The slots' range is proven once (a list out of range is looked up instead, all of
    // it). Steps that do not read their entity (IEcsComponentStep) make walks that read no member ids.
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

        int layout = pool.Layout;
        ref int entities = ref MemoryMarshal.GetArrayDataReference(dense);
        ref T1 item = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), first);
        nint by = (nint)stride * Unsafe.SizeOf<T1>();
        int left = length;
        for (; left > 4; left -= 4)
        {
            step.Run(TStep.ReadsEntity ? entities : -1, ref item);
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                goto Changed;
            }

            step.Run(TStep.ReadsEntity ? Unsafe.Add(ref entities, 1) : -1, ref Unsafe.AddByteOffset(ref item, by));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                left -= 1;
                goto Changed;
            }

            step.Run(TStep.ReadsEntity ? Unsafe.Add(ref entities, 2) : -1, ref Unsafe.AddByteOffset(ref item, 2 * by));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                left -= 2;
                goto Changed;
            }

            item = ref Unsafe.AddByteOffset(ref item, 3 * by);
            step.Run(TStep.ReadsEntity ? Unsafe.Add(ref entities, 3) : -1, ref item);
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                left -= 3;
                goto Changed;
            }

            item = ref Unsafe.AddByteOffset(ref item, by);
            if (TStep.ReadsEntity)
            {
                entities = ref Unsafe.Add(ref entities, 4);
            }
        }

        // The last one to four members: the loop stops at the last run instead of moving on. Either way out, left - 1
        // members are not visited.
        while (true)
        {
            step.Run(TStep.ReadsEntity ? entities : -1, ref item);
            if ((!TStep.KeepsWalkedPools && pool.Layout != layout) || left == 1)
            {
                break;
            }

            left--;
            item = ref Unsafe.AddByteOffset(ref item, by);
            if (TStep.ReadsEntity)
            {
                entities = ref Unsafe.Add(ref entities, 1);
            }
        }

    Changed:
        return left - 1;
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
            step.Run(TStep.ReadsEntity ? entities : -1, ref block);
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                goto Changed;
            }

            step.Run(TStep.ReadsEntity ? Unsafe.Add(ref entities, 1) : -1, ref Unsafe.Add(ref block, 1));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                k += 1;
                goto Changed;
            }

            step.Run(TStep.ReadsEntity ? Unsafe.Add(ref entities, 2) : -1, ref Unsafe.Add(ref block, 2));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                k += 2;
                goto Changed;
            }

            step.Run(TStep.ReadsEntity ? Unsafe.Add(ref entities, 3) : -1, ref Unsafe.Add(ref block, 3));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                k += 3;
                goto Changed;
            }
        }

        for (; k <= 0; k++)
        {
            step.Run(TStep.ReadsEntity ? Unsafe.Add(ref lastMember, k) : -1, ref Unsafe.Add(ref lastItem, k));
            if (!TStep.KeepsWalkedPools && pool.Layout != layout)
            {
                goto Changed;
            }
        }

        return 0;

    Changed:
        return (int)-k;
    }

    // The two-pool form of the regular walk above; one layout count the world keeps for all its pools stands for both.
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

        EcsWorld world = firstPool.GetWorld();
        int layout = world.PoolLayouts;
        ref int entities = ref MemoryMarshal.GetArrayDataReference(dense);
        ref T1 first = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(firstArray), firstStart);
        ref T2 second = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(secondArray), secondStart);
        nint firstBy = (nint)firstStride * Unsafe.SizeOf<T1>();
        nint secondBy = (nint)secondStride * Unsafe.SizeOf<T2>();
        int left = length;
        for (; left > 4; left -= 4)
        {
            step.Run(TStep.ReadsEntity ? entities : -1, ref first, ref second);
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                goto Changed;
            }

            step.Run(
                TStep.ReadsEntity ? Unsafe.Add(ref entities, 1) : -1,
                ref Unsafe.AddByteOffset(ref first, firstBy),
                ref Unsafe.AddByteOffset(ref second, secondBy));
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                left -= 1;
                goto Changed;
            }

            step.Run(
                TStep.ReadsEntity ? Unsafe.Add(ref entities, 2) : -1,
                ref Unsafe.AddByteOffset(ref first, 2 * firstBy),
                ref Unsafe.AddByteOffset(ref second, 2 * secondBy));
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                left -= 2;
                goto Changed;
            }

            first = ref Unsafe.AddByteOffset(ref first, 3 * firstBy);
            second = ref Unsafe.AddByteOffset(ref second, 3 * secondBy);
            step.Run(TStep.ReadsEntity ? Unsafe.Add(ref entities, 3) : -1, ref first, ref second);
            if (!TStep.KeepsWalkedPools && world.PoolLayouts != layout)
            {
                left -= 3;
                goto Changed;
            }

            first = ref Unsafe.AddByteOffset(ref first, firstBy);
            second = ref Unsafe.AddByteOffset(ref second, secondBy);
            if (TStep.ReadsEntity)
            {
                entities = ref Unsafe.Add(ref entities, 4);
            }
        }

        while (true)
        {
            step.Run(TStep.ReadsEntity ? entities : -1, ref first, ref second);
            if ((!TStep.KeepsWalkedPools && world.PoolLayouts != layout) || left == 1)
            {
                break;
            }

            left--;
            first = ref Unsafe.AddByteOffset(ref first, firstBy);
            second = ref Unsafe.AddByteOffset(ref second, secondBy);
            if (TStep.ReadsEntity)
            {
                entities = ref Unsafe.Add(ref entities, 1);
            }
        }

    Changed:
        return left - 1;
    }

    /// <summary>
    /// Whether there are members and every slot first + i * stride (i below length) is a used slot of an items array
    /// that long.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InRange(int first, int stride, int length, int itemsLength)
    {
        long last = first + ((long)stride * (length - 1));
        return length > 0 && first > 0 && first < itemsLength && last > 0 && last < itemsLength;
    }
}
