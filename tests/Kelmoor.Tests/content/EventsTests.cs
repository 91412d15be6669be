/*
 * Fixes how the static Events class treats its listeners: order, duplicates, removal, changes made
 * during a raise, and exceptions. The subscriptions belong to the process and not to a test, so
 * the constructor and Dispose both reset them. Handlers A and B write each call to a list, and the
 * tests compare that list with the expected order.
 */
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class EventsTests : IDisposable
{
    private readonly List<string> _calls = new();

    public EventsTests() => Events.Reset();

    public void Dispose() => Events.Reset();

    /// <summary>
    /// A null reply is written as "none", which keeps it apart from an empty one.
    /// </summary>
    private void A(API_TYPE t, string? d) => _calls.Add("A:" + t + ":" + (d ?? "none"));

    private void B(API_TYPE t, string? d) => _calls.Add("B:" + t);

    [Fact]
    public void Raising_with_no_listener_runs_only_the_empty_subscriber()
    {
        // Each raise has to return normally with nobody subscribed.
        Events.OnWebRequestComplete(API_TYPE.API_MENU, null);
        Events.DownloadProgress("x", 0.5f);
        Events.DownloadFailed();
        Events.NearestSculpture("1", true);
        Events.LanguageChanged();
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_same_handler_twice_runs_twice_and_unsubscribing_removes_the_latest_match()
    {
        Events.WebRequestCompleted += A;
        Events.WebRequestCompleted += B;
        Events.WebRequestCompleted += A;
        Events.OnWebRequestComplete(API_TYPE.API_TRAILS, "r");
        Assert.Equal(new[] { "A:API_TRAILS:r", "B:API_TRAILS", "A:API_TRAILS:r" }, _calls);

        _calls.Clear();
        // Removal takes the last match: A, B, A becomes A, B and not B, A.
        Events.WebRequestCompleted -= A;
        Events.OnWebRequestComplete(API_TYPE.API_MENU, null);
        Assert.Equal(new[] { "A:API_MENU:none", "B:API_MENU" }, _calls);

        _calls.Clear();
        var other = new Listener();
        Events.WebRequestCompleted -= other.A; // the same method on another target is not subscribed
        Events.WebRequestCompleted -= A;
        // No A is left by now, and removing one that is not there does nothing.
        Events.WebRequestCompleted -= A;
        Events.OnWebRequestComplete(API_TYPE.API_MENU, null);
        Assert.Equal(new[] { "B:API_MENU" }, _calls);
    }

    private sealed class Listener
    {
        public void A(API_TYPE t, string? d) { }
    }

    [Fact]
    public void A_raise_works_on_the_list_as_it_was_when_it_began()
    {
        int selfCalls = 0, lateCalls = 0;
        void Late(string n, float p) => lateCalls++;
        void Self(string n, float p)
        {
            selfCalls++;
            // Self swaps itself for Late in mid-raise. The first raise still works on the old
            // list, giving (1, 0); the second reaches only Late, giving (1, 1).
            Events.OnDownlodProgress -= Self;
            Events.OnDownlodProgress += Late;
        }
        Events.OnDownlodProgress += Self;
        Events.DownloadProgress("a", 0.1f);
        Assert.Equal((1, 0), (selfCalls, lateCalls));
        Events.DownloadProgress("a", 0.2f);
        Assert.Equal((1, 1), (selfCalls, lateCalls));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        using var rt = new TestRuntime().CaptureLog();
        // The failing listener is subscribed first, so the count of one proves that the raise went
        // on past the exception.
        Events.OnDownlodFailed += () => throw new InvalidOperationException("boom");
        int heard = 0;
        Events.OnDownlodFailed += () => heard++;
        Events.DownloadFailed();
        Assert.Equal(1, heard);
        Assert.Contains(rt.Logs, l => l.Message.Contains("boom"));
    }
}
