/*
 * Starts a second turn on an object that is still turning and checks that the running tween is
 * taken over: the same instance, one sequence, and no managed memory allocated.
 */
namespace FourWalls.Tests.Platform;

public class TweenReuseTests
{
    [Fact]
    public void A_new_turn_of_the_same_object_takes_over_and_allocates_nothing()
    {
        using var g = PlatformContent.Play("Empty");
        var owner = g.Spawn<WaitProbe>("Owner");
        var hand = g.Scene.CreateObject("Hand");
        g.Step();
        // Also gets one-time costs of the first call out of the way before allocation is measured.
        var first = Tween.RotateTo(owner, hand, -6f, 1f, Ease.EaseOutQuint);
        g.Step(10);
        // as a clock does every second: the running turn gives way to the next one
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = Tween.RotateTo(owner, hand, -12f, 1f, Ease.EaseOutQuint);
        // Read before any assertion, whose own allocations would be counted too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(first, second);
        Assert.Equal(1, g.Scene.Sequences.Count);
        g.StepSeconds(1f);
        Assert.True(second.IsDone);
        // A turn to -12 reads back as 360 - 12.
        Assert.Equal(348f, hand.Transform.EulerAngles.Z, 3);
    }
}
