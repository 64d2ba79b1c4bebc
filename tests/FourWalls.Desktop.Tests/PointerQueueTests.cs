/*
 * Checks the queue that takes pointer and key events from the threads that push them and hands
 * them out one at a time through TryPop. Events keep their order, except that a Move coming right
 * after another Move replaces it. A full queue refuses an event, returns false and counts it in
 * Dropped, leaving the older ones alone. The tests push a known sequence, empty the queue and
 * compare what comes out.
 */
namespace FourWalls.Desktop.Tests;

public class PointerQueueTests
{
    /// <summary>
    /// Empties the queue into tuples, which compare by value. The key fields are left out, so the
    /// test with keys pops for itself.
    /// </summary>
    private static List<(PointerEventKind, float, float)> Drain(PointerQueue q)
    {
        var list = new List<(PointerEventKind, float, float)>();
        while (q.TryPop(out var e)) list.Add((e.Kind, e.X, e.Y));
        return list;
    }

    [Fact]
    public void A_click_inside_one_frame_keeps_its_press_and_release_in_order()
    {
        var q = new PointerQueue();
        q.Push(PointerEventKind.Move, 1, 1);
        q.Push(PointerEventKind.Down, 5, 6);
        q.Push(PointerEventKind.Up, 5, 6);
        q.Push(PointerEventKind.Down, 7, 8);
        q.Push(PointerEventKind.Up, 7, 8);
        Assert.Equal(new[]
        {
            (PointerEventKind.Move, 1f, 1f), (PointerEventKind.Down, 5f, 6f), (PointerEventKind.Up, 5f, 6f),
            (PointerEventKind.Down, 7f, 8f), (PointerEventKind.Up, 7f, 8f),
        }, Drain(q));
        Assert.False(q.TryPop(out _));
    }

    [Fact]
    public void Moves_in_a_row_collapse_into_the_latest_but_never_swallow_a_press()
    {
        var q = new PointerQueue();
        // All 500 moves share one slot, which ends up holding the last position, 499.
        for (int i = 0; i < 500; i++) q.Push(PointerEventKind.Move, i, i);
        q.Push(PointerEventKind.Down, 10, 10);
        q.Push(PointerEventKind.Move, 11, 11);
        // This replaces the move to 11 but not the one to 499, because only the newest event in
        // the queue can be merged into and a press lies between.
        q.Push(PointerEventKind.Move, 12, 12);
        q.Push(PointerEventKind.Up, 12, 12);
        Assert.Equal(new[]
        {
            (PointerEventKind.Move, 499f, 499f), (PointerEventKind.Down, 10f, 10f),
            (PointerEventKind.Move, 12f, 12f), (PointerEventKind.Up, 12f, 12f),
        }, Drain(q));
    }

    [Fact]
    public void Keys_keep_their_place_among_pointer_events_and_a_move_after_a_key_is_its_own()
    {
        var q = new PointerQueue();
        q.Push(PointerEventKind.Move, 1, 1);
        q.PushKey(Key.Tab, true);
        q.Push(PointerEventKind.Move, 2, 2);
        q.PushKey(Key.Tab, false);
        // A pointer event has Key.None, which is how the loop tells the two sorts apart.
        var order = new List<string>();
        while (q.TryPop(out var e)) order.Add(e.Key != Key.None ? $"{e.Key} {(e.KeyDown ? "down" : "up")}" : $"{e.Kind} {e.X}");
        Assert.Equal(new[] { "Move 1", "Tab down", "Move 2", "Tab up" }, order);
    }

    [Fact]
    public void A_full_ring_refuses_and_counts_then_takes_events_again_once_drained()
    {
        var q = new PointerQueue(capacity: 4);
        // Six pushes meet four slots: the pairs for 0 and 1 go in, and both events for 2 are
        // refused, hence 2 dropped.
        for (int i = 0; i < 3; i++) { q.Push(PointerEventKind.Down, i, 0); q.Push(PointerEventKind.Up, i, 0); }
        Assert.Equal(4, q.Count);
        Assert.Equal(2, q.Dropped);
        Assert.False(q.Push(PointerEventKind.Move, 9, 9)); // a move cannot merge into a press either
        Assert.True(q.TryPop(out var first));
        Assert.Equal((PointerEventKind.Down, 0f), (first.Kind, first.X));
        // the ring wraps around
        Assert.True(q.Push(PointerEventKind.Down, 5, 0));
        // The pop freed one slot, which the press at 5 took. Left are the release at 0, the press
        // and release at 1, and then 5.
        Assert.Equal(new[] { 0f, 1f, 1f, 5f }, Drain(q).Select(e => e.Item2));
    }

    [Fact]
    public void Events_from_several_threads_all_arrive_each_thread_in_its_own_order()
    {
        // 65,536 slots are ample for the 16,000 events, so one that is missing was lost between
        // threads and not refused for lack of room.
        var q = new PointerQueue(capacity: 1 << 16);
        const int threads = 4, clicks = 2000;
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < clicks; i++)
            {
                // X carries the thread and Y the click, so each thread's events can be picked out
                // again below.
                q.Push(PointerEventKind.Down, t, i);
                q.Push(PointerEventKind.Up, t, i);
            }
        });
        var events = Drain(q);
        Assert.Equal(threads * clicks * 2, events.Count);
        for (int t = 0; t < threads; t++)
        {
            // Threads may interleave freely, but within one thread click i must sit at places 2i
            // and 2i + 1, press before release.
            var mine = events.Where(e => e.Item2 == t).ToList();
            for (int i = 0; i < clicks; i++)
            {
                Assert.Equal((PointerEventKind.Down, (float)i), (mine[2 * i].Item1, mine[2 * i].Item3));
                Assert.Equal((PointerEventKind.Up, (float)i), (mine[2 * i + 1].Item1, mine[2 * i + 1].Item3));
            }
        }
    }
}
