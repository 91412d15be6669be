using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Support;

/// <summary>A runtime with the content scene objects (request service, content loader, a screen controller whose popups record)
/// talking to a scripted content server on loopback.</summary>
public sealed class ContentRig : IDisposable
{
    public ContentRig(int languageIndex = 0, bool startServer = true)
    {
        Events.Reset();
        Services.ResetTimeOuts();
        Services.isSchedulerImplemented = true;
        Server = startServer ? TestContentServer.Start() : null;
        GameData.BaseURL = Server?.BaseURL ?? "http://127.0.0.1:9/webservices/";
        Test = new TestRuntime().CaptureLog();
        (Controller, Views) = TestScreens.BuildController(ScreenType.Splash, ScreenType.PopupMSG, ScreenType.MultiLanguage);
        using (Runtime.Current.DeferAwake())
        {
            new Node("LoadingUI").AddComponent<LoadingUI>();
            Services = new Node("Services").AddComponent<Services>();
            Handler = new Node("ApiHandler").AddComponent<ApiHandler>();
        }
        Handler.currentLanguage = Handler.data.LanguageRecord(languageIndex);
        Events.WebRequestCompleted += OnCompleted;
        Test.Step(2);
    }

    public TestContentServer? Server { get; }

    public TestContentServer S => Server!;

    public TestRuntime Test { get; }

    public UIController Controller { get; }

    public Dictionary<ScreenType, RecordingScreen> Views { get; }

    public Services Services { get; }

    public ApiHandler Handler { get; }

    public ApiData Data => Handler.data;

    /// <summary>Every WebRequestCompleted raised, oldest first.</summary>
    public List<(API_TYPE Type, string? Data)> Raised { get; } = new();

    public List<(string Title, string Msg)> Popups => Views[ScreenType.PopupMSG].Popups;

    public RequestScheduler Queue => Services.APIRequestScheduler;

    public IEnumerable<string> LogLines => Test.Logs.Select(l => l.Message);

    private void OnCompleted(API_TYPE type, string? data) => Raised.Add((type, data));

    public bool WasRaised(API_TYPE type) => Raised.Any(r => r.Type == type);

    public void StepUntil(Func<bool> condition, double timeoutSeconds = 20, string? what = null) => Test.StepUntil(condition, timeoutSeconds, what);

    public void Dispose()
    {
        Events.Reset();
        Services.ResetTimeOuts();
        GameData.ResetBaseURL();
        Test.Dispose();
        Server?.Dispose();
    }
}
