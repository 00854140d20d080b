/*
 * Checks when clip events reach the puppet's EventSink, by playing a state, running a set amount
 * of game time and comparing the recorded calls with an expected list. AnimationFixture supplies
 * the runtime, the clips and the controller, and Walking starts the looping walk clip at a chosen
 * speed. Playback is scaled or stopped either through that speed parameter or through
 * Animator.Speed.
 */
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Animation;

public sealed class AnimationEventTests
{
    private static AnimationFixture Walking(float speed)
    {
        var f = AnimationFixture.Create();
        f.Animator.Play("Walk");
        f.Animator.SetFloat("speed", speed);
        return f;
    }

    [Fact]
    public void Events_FireOncePerCrossing_InTimeOrder_AcrossLoopWraps()
    {
        var f = Walking(1f);
        // The clip is 1 s long with events at 0 and 0.5, so 2.25 s crosses 0, 0.5, 1, 1.5 and 2:
        // five calls, the first for the event on the starting point itself.
        f.Seconds(2.25f);
        Assert.Equal(["start", "half", "start", "half", "start"], f.Sink.calls);
    }

    [Fact]
    public void OneFrame_CrossingSeveralLoops_FiresEveryCrossingInOrder()
    {
        // 1/60 s at speed 135 is 2.25 plays of the clip.
        var f = Walking(135f);
        f.Runtime.Frames(1);
        Assert.Equal(["start", "half", "start", "half", "start"], f.Sink.calls);
    }

    [Fact]
    public void SpeedZero_FiresNothing_AndTimeStandsStill()
    {
        var f = Walking(0f);
        f.Runtime.Frames(120);
        // The start event lies at time 0, just where playback stands, and still must not fire
        // because no time passes.
        Assert.Empty(f.Sink.calls);
    }

    [Fact]
    public void AnimatorSpeedZero_FiresNothing()
    {
        var f = Walking(1f);
        f.Animator.Speed = 0f;
        f.Runtime.Frames(120);
        Assert.Empty(f.Sink.calls);
    }

    [Fact]
    public void StateLeftByATransition_FiresItsEventsOnceWhileFadingOut()
    {
        // Walk -> Wave fades over 0.25 s: Walk plays on from 0.4 through its 0.5 event, once.
        var f = Walking(1f);
        f.Seconds(0.4f);
        // Drops the start call made at time 0, so the list holds only what the fade adds.
        f.Sink.calls.Clear();
        f.Animator.SetBool("Sleeping", true);
        f.Runtime.Frames(1);
        Assert.True(f.Animator.IsInTransition(0));
        // 0.3 s outlasts the 0.25 s fade, in which Walk gets from 0.4 to about 0.65: past 0.5, but
        // short of the next start.
        f.Seconds(0.3f);
        Assert.Equal(["half"], f.Sink.calls);
        Assert.False(f.Animator.IsInTransition(0));
    }

    [Fact]
    public void EventAtTheEndOfAClip_FiresOnceWhenItCompletes()
    {
        var f = AnimationFixture.Create();
        f.Animator.Play("Wave");
        f.Seconds(2f);
        Assert.Equal(["waved"], f.Sink.calls);
    }

    [Fact]
    public void EventOperationThatThrows_IsLogged_AndTheFrameGoesOn()
    {
        var f = AnimationFixture.Create(("animations/puppet/wave.json", """
            { "kind": "clip", "length": 0.5, "events": [ { "time": 0.1, "component": "EventSink", "operation": "Boom" },
                                                        { "time": 0.2, "component": "EventSink", "operation": "Mark", "argument": "after" } ] }
            """));
        f.Animator.Play("Wave");
        // Boom comes first in time, so the later Mark arriving shows that the exception did not
        // stop the events after it.
        f.Seconds(0.5f);
        Assert.Equal(["after"], f.Sink.calls);
        Assert.Contains(f.Log.Messages(Lightfinger.Platform.Services.LogLevel.Error), m => m.Contains("Boom"));
    }
}
