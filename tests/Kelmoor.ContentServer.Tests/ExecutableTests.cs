/*
 * Runs the built server as a separate dotnet process and checks what a caller sees from outside:
 * the address line it prints and serves at, and the exit code and error text for a bad port. Both
 * tests take the dll from the test's own output folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Kelmoor.ContentServer.Tests;

public sealed class ExecutableTests
{
    [Fact]
    public async Task The_executable_prints_its_base_address_and_serves_there()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kelmoor.ContentServer.dll");
        // Port 0 lets the system pick a free port, so the real number is known only from the
        // printed line.
        var start = new ProcessStartInfo("dotnet", [dll, "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            // The server keeps running, so reading to the end would not return. The time limit
            // turns a silent start into a failure.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/webservices/$", line);

            using var client = new HttpClient();
            var menu = JsonNode.Parse(await client.GetStringAsync(line + "menu.php?lang_id=1"))!;
            Assert.Equal("success", menu["status"]!.GetValue<string>());
        }
        finally
        {
            // This also runs when an assertion fails, so the server does not outlive the test.
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task The_executable_refuses_a_bad_port_with_a_message()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kelmoor.ContentServer.dll");
        var start = new ProcessStartInfo("dotnet", [dll, "--port", "eighty"]) { RedirectStandardError = true, RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(64, process.ExitCode);
        Assert.Contains("--port takes a number", error);
    }
}
