/*
 * Swaps the process-wide AppConfig.Configuration for an in-memory one until Dispose, so tests
 * using it must not overlap, and nested instances must be disposed in reverse order.
 */
using Microsoft.Extensions.Configuration;

namespace Kelmoor.Tests.Support;

/// <summary>Replaces the app's settings for one test and puts the old ones back.</summary>
public sealed class TestSettings : IDisposable
{
    public const string PassPhrase = "test pass phrase";
    public const string IV = "AbCdEfGh01234+/9";

    private readonly IConfiguration _old;

    public TestSettings(IDictionary<string, string?>? values = null, bool withSave = true)
    {
        _old = AppConfig.Configuration;
        var all = new Dictionary<string, string?>();
        if (withSave)
        {
            all["Save:PassPhrase"] = PassPhrase;
            all["Save:IV"] = IV;
        }
        if (values != null)
        {
            // Applied after the save defaults, so a caller's value for the same key wins.
            foreach (var kv in values) all[kv.Key] = kv.Value;
        }
        AppConfig.Configuration = new ConfigurationBuilder().AddInMemoryCollection(all).Build();
    }

    public void Dispose() => AppConfig.Configuration = _old;
}
