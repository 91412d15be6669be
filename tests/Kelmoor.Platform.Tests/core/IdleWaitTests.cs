/*
 * Checks the number of seconds IdleWaitSeconds returns, first with one kind of wait pending at a
 * time, then as frames pass. Each test builds a TweenTestRuntime, starts a wait through a Waiter
 * routine, a Wait task, a WakeWithin request or a focused input field, and asks with the same two
 * limits. The first test asks without stepping, so it sees the wait as it was started; the others
 * step the runtime first to show requests expiring and waits growing shorter.
 */
using System.Collections;
using System.Numerics;
using Kelmoor.Platform.Tests.Tweens;

namespace Kelmoor.Platform.Tests.Core;

/// <summary>How long an idle window may sleep before its next logic frame: until what the app waits for is due, never past it.</summary>
public class IdleWaitTests
{
    /// <summary>
    /// Longest is the answer when nothing is due sooner, so a 2 s wait still gives 0.25.
    /// WhilePolling is the answer for waits with no due time to compute, such as a condition or an
    /// unfinished task.
    /// </summary>
    private const double Longest = 0.25, WhilePolling = 0.04;

    private sealed class Waiter : Component
    {
        public IEnumerator For(object? wait)
        {
            yield return wait;
        }

        /// <summary>
        /// Yields null for good. The expected answer for it is Longest, so a routine that merely
        /// looks each frame must not shorten the sleep, unlike a task from Wait.NextFrame.
        /// </summary>
        public IEnumerator Watch()
        {
            while (true) yield return null;
        }
    }

    public static TheoryData<string, double> Cases => new()
    {
        { "nothing waits", Longest },
        { "a routine waits 0.1 s", 0.1 },
        { "a routine waits 2 s", Longest },
        { "a routine waits 0.1 s of real time", 0.1 },
        { "a task waits 0.15 s", 0.15 },
        { "a task waits for the next frame", WhilePolling },
        { "a routine waits on a condition", WhilePolling },
        { "a routine waits on a task", WhilePolling },
        { "a routine looks each frame", Longest },
        { "a component asks to be woken in 0.05 s", 0.05 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_wait_ends_when_the_soonest_thing_is_due(string what, double expected)
    {
        using var rt = new TweenTestRuntime();
        var waiter = new Node("Waiter").AddComponent<Waiter>();
        // Nothing completes this source, so the condition and the task built on it are both still
        // pending when the wait is asked for.
        var never = new TaskCompletionSource();
        switch (what)
        {
            case "a routine waits 0.1 s": waiter.StartRoutine(waiter.For(Wait.Seconds(0.1f))); break;
            case "a routine waits 2 s": waiter.StartRoutine(waiter.For(Wait.Seconds(2f))); break;
            case "a routine waits 0.1 s of real time": waiter.StartRoutine(waiter.For(Wait.SecondsRealtime(0.1f))); break;
            case "a task waits 0.15 s": _ = Wait.Delay(0.15f); break;
            case "a task waits for the next frame": _ = Wait.NextFrame(); break;
            case "a routine waits on a condition": waiter.StartRoutine(waiter.For(Wait.Until(() => never.Task.IsCompleted))); break;
            case "a routine waits on a task": waiter.StartRoutine(waiter.For(never.Task)); break;
            case "a routine looks each frame": waiter.StartRoutine(waiter.Watch()); break;
            case "a component asks to be woken in 0.05 s": rt.Runtime.WakeWithin(0.05); break;
        }
        // Compared to three decimals, because the waits take floats: 0.1f widened to double is not
        // exactly 0.1.
        Assert.Equal(expected, rt.Runtime.IdleWaitSeconds(Longest, WhilePolling), 3);
    }

    [Fact]
    public void A_wake_request_holds_for_the_frame_that_made_it_and_a_wait_shortens_as_its_time_comes()
    {
        using var rt = new TweenTestRuntime();
        var waiter = new Node("Waiter").AddComponent<Waiter>();
        // The request is shorter than both limits, so if it outlived the step, the next assertion
        // would see about 0.01 instead of 0.25.
        rt.Runtime.WakeWithin(0.01);
        rt.Step();
        Assert.Equal(Longest, rt.Runtime.IdleWaitSeconds(Longest, WhilePolling), 3);

        waiter.StartRoutine(waiter.For(Wait.Seconds(0.2f)));
        // The wait starts before the six steps, so all six frames count against its 0.2 s. Since
        // 0.2 is already below Longest, the remaining time decides the answer and not the cap.
        rt.Step(6);
        Assert.Equal(0.2 - 6 * TweenTestRuntime.Frame, rt.Runtime.IdleWaitSeconds(Longest, WhilePolling), 3);
    }

    [Fact]
    public void A_selected_field_asks_for_the_frame_of_its_caret_turn_and_an_untouched_one_stops_asking()
    {
        using var rt = new TweenTestRuntime();
        var root = new Node("Canvas").Stretch();
        root.AddComponent(new Canvas());
        var n = new Node("Field", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        var text = new Node("Text", n).Stretch().AddComponent(new InputFieldText { FontSize = 44 });
        var field = n.AddComponent(new InputField { TextComponent = text });
        rt.Step();
        field.Focus();
        rt.Step();
        // Where in its blink the caret stands is not fixed here, so the answer is only bounded: no
        // later than one full blink interval.
        Assert.InRange(rt.Runtime.IdleWaitSeconds(Longest, WhilePolling), 0.0, field.CaretBlinkSeconds);

        // Rounds the idle limit up to whole frames and adds one to get past it. With a limit of 1
        // s and frames of 0.3 s, that would be 4 + 1 = 5 steps.
        rt.Step((int)Math.Ceiling(field.BlinkIdleSeconds / TweenTestRuntime.Frame) + 1);
        Assert.Equal(Longest, rt.Runtime.IdleWaitSeconds(Longest, WhilePolling), 3);
    }
}
