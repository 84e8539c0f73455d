namespace Plumbrook.Platform;

/// <summary>
/// A fixed set of frame buffers passed between one decoding thread and the main thread: the decoder waits
/// for a free buffer, the main thread never waits for a filled one. Nothing is allocated after construction.
/// </summary>
internal sealed class FrameQueue
{
    readonly object sync = new();
    readonly byte[][] free;
    readonly byte[][] filled;
    int freeCount, filledStart, filledCount;
    bool closed;

    public FrameQueue(int capacity, int frameBytes)
    {
        free = new byte[capacity][];
        filled = new byte[capacity][];
        for (int i = 0; i < capacity; i++) free[i] = new byte[frameBytes];
        freeCount = capacity;
    }

    public int readyCount
    {
        get { lock (sync) return filledCount; }
    }

    /// <summary>Blocks the decoding thread until a buffer is free; null once the queue is closed.</summary>
    public byte[]? WaitForFree()
    {
        lock (sync)
        {
            while (freeCount == 0 && !closed) Monitor.Wait(sync);
            return closed ? null : free[--freeCount];
        }
    }

    public void PushFilled(byte[] frame)
    {
        lock (sync)
        {
            filled[(filledStart + filledCount) % filled.Length] = frame;
            filledCount++;
        }
    }

    public bool TryTakeFilled(out byte[]? frame)
    {
        lock (sync)
        {
            if (filledCount == 0)
            {
                frame = null;
                return false;
            }
            frame = filled[filledStart];
            filledStart = (filledStart + 1) % filled.Length;
            filledCount--;
            return true;
        }
    }

    public void Release(byte[] frame)
    {
        lock (sync)
        {
            free[freeCount++] = frame;
            Monitor.Pulse(sync);
        }
    }

    /// <summary>Wakes and turns away the decoding thread for good.</summary>
    public void Close()
    {
        lock (sync)
        {
            closed = true;
            Monitor.PulseAll(sync);
        }
    }
}
