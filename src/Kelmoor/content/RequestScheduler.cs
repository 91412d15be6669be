using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The request queue: one request at a time while the network is reachable, each re-sent until its reply is JSON. A request
/// that waits in an idle queue goes out at the next 2 s tick; after a JSON reply the next one goes out at once, after any other reply
/// it waits for the tick again (so a broken server is asked at most every 2 s).</summary>
public class RequestScheduler
{
    /// <summary>App seconds between two looks at the queue.</summary>
    public const float TickSeconds = 2f;

    public List<APIRequest> RequestQueue;
    public bool isRequestActive;
    public bool ActiveScheduler;

    public RequestScheduler()
    {
        RequestQueue = new List<APIRequest>();
        ActiveScheduler = true;
        // Requests waiting for the tick are under way for the app; a queue that waits for the network to come back is not.
        _watch = Runtime.TryCurrent?.Work.Watch(() => ActiveScheduler && App.InternetReachable && (RequestQueue.Count > 0 || isRequestActive)
            ? "a content request queued" : null, inWallTime: false);
        RequestsHandler().Forget("RequestScheduler.RequestsHandler");
    }

    private readonly IDisposable? _watch;

    /// <summary>The send loop: sends the head when nothing is in flight, then waits a tick; ends after the wait in which the queue was stopped.</summary>
    public async Task RequestsHandler()
    {
        try { await SendLoop(); }
        finally { _watch?.Dispose(); }
    }

    private async Task SendLoop()
    {
        while (true)
        {
            try
            {
                if (App.InternetReachable && RequestQueue.Count > 0 && !isRequestActive) SendRequest(RequestQueue[0]);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (Runtime.TryCurrent == null) return;
            await Wait.Delay(TickSeconds);
            if (!ActiveScheduler) return;
        }
    }

    public void SendRequest(APIRequest request)
    {
        Log.Info("<color='magenta'>Sending Request " + request.URL + "</color>");
        isRequestActive = true;
        void Completion(string reply) => Completed(request, reply);
        if (request.RequestMethod == METHOD.POST) Services.Post(request.URL, request.data ?? new KVPList<string, string>(), Completion, false, true);
        // The stored address is sent as it is: its language (or none) was fixed when it was queued.
        else Services.SendGet(request.URL, request.withTimeOut, Completion, Completion).Forget("RequestScheduler.SendGet");
    }

    private void Completed(APIRequest request, string reply)
    {
        // Only this request leaves the queue: a newer request for the same address may have taken its place meanwhile.
        bool stillQueued = RequestQueue.Remove(request);
        isRequestActive = false;
        Log.Info("<color='magenta'>Completed Request : " + request.URL + "</color>");
        if (Services.IsValidJson(reply))
        {
            try { request.OnServiceCallBack(reply); }
            finally { SendNextNow(); }
            return;
        }
        // Replaced while in flight: the newer request for the address is still waiting, so this one is not sent again.
        if (!stillQueued || !ActiveScheduler) return;
        AddRequest(request);
    }

    // A good reply frees the line: the next request need not wait for the tick.
    private void SendNextNow()
    {
        if (ActiveScheduler && App.InternetReachable && RequestQueue.Count > 0 && !isRequestActive && Runtime.TryCurrent != null) SendRequest(RequestQueue[0]);
    }

    public void AddRequest(APIRequest request)
    {
        int same = RequestQueue.FindIndex(r => string.Equals(r.URL, request.URL, StringComparison.Ordinal));
        if (same >= 0)
        {
            RequestQueue.RemoveAt(same);
            Log.Info("<color='magenta'>Removed Request : " + request.URL + "</color>");
        }
        RequestQueue.Add(request);
        Log.Info("<color='magenta'>Added Request : " + request.URL + "</color>");
        Log.Info("<color='green'>Queue count : " + RequestQueue.Count + "</color>");
    }
}
