using System.Numerics;
using Framebeat.Engine.Input;

namespace Data.ArchiveData;

/// <summary>
/// The input of one play as the touch tracker took it: for every frame that had touches, the frame's chart time (whole
/// microseconds) and each tracked touch in the frame's order with its phase, the kind of input that made it and its world
/// position (whole steps of 1/4096 unit). Kept as a byte stream, delta-encoded: per frame the time since the frame before,
/// the touch count, then per touch a byte of phase and kind and the position's change since the touch of the same place
/// in the previous frames (zig-zag variable-length integers), so a finger at rest costs a few bytes a frame.
/// Written without allocating once sized (<see cref="Reserve"/>); read back by <see cref="Reader"/>, also without allocating.
/// </summary>
public sealed class InputRecord
{
    /// <summary>Most touches a frame can hold (the touch tracker handles no more).</summary>
    public const int MaxTouches = 32;

    private byte[] data;
    private int length;
    private long lastTicks;
    private readonly int[] lastX = new int[MaxTouches];
    private readonly int[] lastY = new int[MaxTouches];
    private int pendingTouches;

    public InputRecord(int capacity = 4096) => data = new byte[Math.Max(16, capacity)];

    /// <summary>The record of <paramref name="bytes"/> (as <see cref="ToArray"/> gave them).</summary>
    public static InputRecord FromBytes(ReadOnlySpan<byte> bytes)
    {
        var record = new InputRecord(bytes.Length);
        bytes.CopyTo(record.data);
        record.length = bytes.Length;
        record.Frames = record.CountFrames(out int touches);
        record.Touches = touches;
        return record;
    }

    /// <summary>Frames recorded.</summary>
    public int Frames { get; private set; }

    /// <summary>Touches recorded, over all frames.</summary>
    public int Touches { get; private set; }

    /// <summary>Bytes the record takes.</summary>
    public int Length => length;

    /// <summary>The encoded stream.</summary>
    public ReadOnlySpan<byte> Bytes => data.AsSpan(0, length);

    public byte[] ToArray() => Bytes.ToArray();

    /// <summary>Makes <paramref name="target"/> a copy of this record (allocating only when it has too little room).</summary>
    public void CopyTo(InputRecord target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Reserve(length);
        Array.Copy(data, target.data, length);
        target.length = length;
        target.lastTicks = lastTicks;
        Array.Copy(lastX, target.lastX, MaxTouches);
        Array.Copy(lastY, target.lastY, MaxTouches);
        target.Frames = Frames;
        target.Touches = Touches;
        target.pendingTouches = pendingTouches;
        target.frameTouches = frameTouches;
    }

    /// <summary>Makes room for <paramref name="bytes"/> bytes in all, so that recording that much allocates nothing.</summary>
    public void Reserve(int bytes)
    {
        if (data.Length < bytes)
        {
            Array.Resize(ref data, bytes);
        }
    }

    /// <summary>Empties the record (its room is kept).</summary>
    public void Clear()
    {
        length = 0;
        lastTicks = 0;
        Array.Clear(lastX);
        Array.Clear(lastY);
        Frames = Touches = 0;
        pendingTouches = 0;
    }

    /// <summary>Starts a frame at chart time <paramref name="ticks"/> (microseconds) with <paramref name="touches"/> touches, added next.</summary>
    public void BeginFrame(long ticks, int touches)
    {
        if ((uint)touches > MaxTouches)
        {
            throw new ArgumentOutOfRangeException(nameof(touches), touches, $"A frame holds at most {MaxTouches} touches.");
        }
        if (pendingTouches != 0)
        {
            throw new InvalidOperationException("The previous frame still waits for touches.");
        }
        Ensure(24);
        WriteSigned(ticks - lastTicks);
        lastTicks = ticks;
        data[length++] = (byte)touches;
        pendingTouches = frameTouches = touches;
        Frames++;
    }

    /// <summary>Adds the next touch of the frame: its phase, the kind of input (0–3) and its world position in steps.</summary>
    public void AddTouch(TouchPhase phase, byte kind, int x, int y)
    {
        if (pendingTouches == 0)
        {
            throw new InvalidOperationException("No frame is waiting for a touch.");
        }
        int slot = FrameTouchIndex();
        Ensure(12);
        data[length++] = (byte)(((int)phase & 0x07) | ((kind & 0x03) << 3));
        WriteSigned(x - lastX[slot]);
        WriteSigned(y - lastY[slot]);
        lastX[slot] = x;
        lastY[slot] = y;
        pendingTouches--;
        Touches++;
    }

    private int frameTouches;

    // The place of the next touch in its frame: the count announced less those still to come.
    private int FrameTouchIndex() => frameTouches - pendingTouches;

    private void Ensure(int more)
    {
        if (length + more > data.Length)
        {
            Array.Resize(ref data, Math.Max(data.Length * 2, length + more));
        }
    }

    private void WriteSigned(long value)
    {
        ulong v = (ulong)((value << 1) ^ (value >> 63));
        while (v >= 0x80)
        {
            data[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        data[length++] = (byte)v;
    }

    private int CountFrames(out int touches)
    {
        touches = 0;
        int frames = 0;
        var reader = new Reader(this);
        while (reader.Next())
        {
            frames++;
            touches += reader.Count;
        }
        return frames;
    }

    /// <summary>Writes one frame: its chart time in microseconds and its touches (phase, kind, world position).</summary>
    public void Add(long ticks, ReadOnlySpan<TouchPhase> phases, ReadOnlySpan<byte> kinds, ReadOnlySpan<Vector2> world)
    {
        BeginFrame(ticks, phases.Length);
        for (int i = 0; i < phases.Length; i++)
        {
            AddTouch(phases[i], kinds[i], ToSteps(world[i].X), ToSteps(world[i].Y));
        }
    }

    /// <summary>A world coordinate in whole steps of 1/4096 unit.</summary>
    public static int ToSteps(float world) => (int)MathF.Round(world * 4096f);

    /// <summary>Whole steps as a world coordinate.</summary>
    public static float FromSteps(int steps) => steps / 4096f;

    /// <summary>Reads a record frame by frame; a value type over the record, so reading allocates nothing.</summary>
    public struct Reader
    {
        private readonly InputRecord record;
        private int position;
        private long ticks;
        private readonly int[] lastX;
        private readonly int[] lastY;

        /// <summary>A reader at the start of <paramref name="record"/> (its buffers are made here, once).</summary>
        public Reader(InputRecord record)
        {
            this.record = record ?? throw new ArgumentNullException(nameof(record));
            lastX = new int[MaxTouches];
            lastY = new int[MaxTouches];
            Phases = new TouchPhase[MaxTouches];
            Kinds = new byte[MaxTouches];
            X = new int[MaxTouches];
            Y = new int[MaxTouches];
            position = 0;
            ticks = 0;
            Count = 0;
        }

        /// <summary>Back to the record's start.</summary>
        public void Reset()
        {
            position = 0;
            ticks = 0;
            Count = 0;
            Array.Clear(lastX);
            Array.Clear(lastY);
        }

        /// <summary>Chart time of the current frame, microseconds.</summary>
        public readonly long Ticks => ticks;

        /// <summary>Touches of the current frame.</summary>
        public int Count { get; private set; }

        public TouchPhase[] Phases { get; }
        public byte[] Kinds { get; }
        public int[] X { get; }
        public int[] Y { get; }

        /// <summary>True while frames remain.</summary>
        public readonly bool HasNext => position < record.length;

        /// <summary>Chart time of the next frame, microseconds (without reading it); long.MaxValue at the end.</summary>
        public readonly long PeekTicks
        {
            get
            {
                if (position >= record.length)
                {
                    return long.MaxValue;
                }
                int p = position;
                return ticks + ReadSigned(record.data, ref p, record.length);
            }
        }

        /// <summary>Reads the next frame; false at the end of the record (or at a broken frame).</summary>
        public bool Next()
        {
            var d = record.data;
            int end = record.length;
            if (position >= end)
            {
                return false;
            }
            try
            {
                ticks += ReadSigned(d, ref position, end);
                if (position >= end)
                {
                    throw new FormatException("the record ends inside a frame");
                }
                int count = d[position++];
                if (count > MaxTouches)
                {
                    throw new FormatException($"a frame of {count} touches");
                }
                for (int i = 0; i < count; i++)
                {
                    if (position >= end)
                    {
                        throw new FormatException("the record ends inside a frame");
                    }
                    byte flags = d[position++];
                    Phases[i] = (TouchPhase)(flags & 0x07);
                    Kinds[i] = (byte)((flags >> 3) & 0x03);
                    lastX[i] += (int)ReadSigned(d, ref position, end);
                    lastY[i] += (int)ReadSigned(d, ref position, end);
                    X[i] = lastX[i];
                    Y[i] = lastY[i];
                }
                Count = count;
                return true;
            }
            catch (FormatException)
            {
                position = end;
                Count = 0;
                return false;
            }
        }

        private static long ReadSigned(byte[] d, ref int position, int end)
        {
            ulong v = 0;
            int shift = 0;
            while (true)
            {
                if (position >= end || shift > 63)
                {
                    throw new FormatException("a number runs past the record's end");
                }
                byte b = d[position++];
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    break;
                }
                shift += 7;
            }
            return (long)(v >> 1) ^ -(long)(v & 1);
        }
    }
}
