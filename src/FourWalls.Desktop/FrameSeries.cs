namespace FourWalls.Desktop;

/// <summary>One value per frame of a counted run. Room for the frames asked for is made up front (so measuring
/// costs nothing per frame), but no more than a million; a longer run grows it as it goes, so memory follows the
/// frames really run rather than the count on the command line.</summary>
internal sealed class FrameSeries<T>(int frames, T empty = default!)
{
    public const int MaxPreallocated = 1 << 20;
    private T[] _items = Filled(Math.Min(frames, MaxPreallocated) + 1, empty);

    public ref T this[int frame]
    {
        get
        {
            if (frame >= _items.Length) Grow(frame);
            return ref _items[frame];
        }
    }

    /// <summary>The values of frames from..to, as far as they were written.</summary>
    public IEnumerable<T> Range(int from, int count) => _items.Skip(from).Take(count);

    private void Grow(int frame)
    {
        long size = _items.Length;
        while (size <= frame) size *= 2;
        var bigger = Filled((int)Math.Min(size, (long)CommandLine.MaxFrames + 1), empty);
        _items.CopyTo(bigger, 0);
        _items = bigger;
    }

    private static T[] Filled(int n, T empty)
    {
        var a = new T[n];
        if (!EqualityComparer<T>.Default.Equals(empty, default)) Array.Fill(a, empty);
        return a;
    }
}
