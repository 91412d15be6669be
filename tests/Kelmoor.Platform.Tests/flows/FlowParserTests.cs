/*
 * Checks how FlowParser turns YAML text into a named flow with variables and a list of typed
 * steps, and how it reports text it cannot accept. Shapes pairs each way of writing a command with
 * the step it must give. The refusal tests look for a fragment of the message, and the bad command
 * test also checks the line it names. A flow is normally a header, a --- line and a list of
 * commands, though a list alone is accepted too.
 */
using Kelmoor.Platform.Flows;

namespace Kelmoor.Platform.Tests.Flows;

public class FlowParserTests
{
    private static FlowStep One(string item) => Assert.Single(FlowParser.Parse("name: t\n---\n- " + item + "\n").Steps);

    /// <summary>
    /// Each item is placed after a list dash, so options on following lines are indented by four
    /// spaces to lie deeper than the command. Besides the plain forms, the cases fix these rules: a
    /// command may stand with or without its colon, key names ignore case (enter), a .png ending is
    /// dropped from a screenshot name, a swipe without a duration takes 0.3 s, and ${BUTTON} is
    /// replaced from env.
    /// </summary>
    public static TheoryData<string, FlowStep> Shapes => new()
    {
        { "launchApp", new LaunchAppStep(false) },
        { "launchApp:", new LaunchAppStep(false) },
        { "launchApp: {clearState: true}", new LaunchAppStep(true) },
        { "launchApp:\n    clearState: false", new LaunchAppStep(false) },
        { "tapOn: \"Open\"", new TapOnStep("Open", null) },
        { "tapOn: Start .*", new TapOnStep("Start .*", null) },
        { "tapOn: {text: \"Open\", timeout: 2}", new TapOnStep("Open", null, 2f) },
        { "tapOn: {point: \"50%,80%\"}", new TapOnStep(null, new PercentPoint(50, 80)) },
        { "tapOn:\n    point: 12.5%, 100%", new TapOnStep(null, new PercentPoint(12.5f, 100)) },
        { "assertVisible: \"Second screen\"", new AssertVisibleStep("Second screen") },
        { "assertVisible: {text: Welcome, timeout: 0.5}", new AssertVisibleStep("Welcome", 0.5f) },
        { "assertNotVisible: Second.*", new AssertNotVisibleStep("Second.*") },
        { "back", new BackStep() },
        { "back:", new BackStep() },
        { "wait: 1.5", new WaitStep(1.5f) },
        { "wait: 0", new WaitStep(0) },
        { "waitForSettled", new WaitForSettledStep() },
        { "waitForSettled: {timeout: 20}", new WaitForSettledStep(20f) },
        { "waitForSettled: 2.5", new WaitForSettledStep(2.5f) },
        { "takeScreenshot: start", new TakeScreenshotStep("start") },
        { "takeScreenshot: start.png", new TakeScreenshotStep("start") },
        { "takeScreenshot: {path: second}", new TakeScreenshotStep("second") },
        { "runFlow: common/open.yaml", new RunFlowStep("common/open.yaml") },
        { "runFlow: {file: open.yaml}", new RunFlowStep("open.yaml") },
        { "tapOn: \"${BUTTON}\"", new TapOnStep("Open", null) },
        { "swipe: {start: \"80%,40%\", end: \"20%,40%\"}", new SwipeStep(new PercentPoint(80, 40), new PercentPoint(20, 40), 0.3f) },
        { "swipe:\n    start: 10%, 50%\n    end: 90%, 50%\n    duration: 0.5", new SwipeStep(new PercentPoint(10, 50), new PercentPoint(90, 50), 0.5f) },
        { "inputText: kells", new InputTextStep("kells") },
        { "inputText: {text: \"${BUTTON} ł\", timeout: 2}", new InputTextStep("Open ł", 2f) },
        { "pressKey: Tab", new PressKeyStep(Key.Tab, false, 1) },
        { "pressKey: Shift+Tab", new PressKeyStep(Key.Tab, true, 1) },
        { "pressKey: enter", new PressKeyStep(Key.Enter, false, 1) },
        { "pressKey: {key: Down, times: 3}", new PressKeyStep(Key.Down, false, 3) },
        { "pressKey: {key: PageDown}", new PressKeyStep(Key.PageDown, false, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_command_shape_reads_as_its_step(string item, FlowStep expected)
    {
        var yaml = "name: t\nenv:\n  BUTTON: Open\n---\n- " + item + "\n";
        var step = Assert.Single(FlowParser.Parse(yaml).Steps);
        Assert.Equal(expected, step with { Line = 0 });
    }

    /// <summary>
    /// The limits show in pairs with Shapes: a wait of 0 is allowed but -1 is not, while a timeout
    /// or duration of 0 is refused. A point needs percent signs, so 100,200 fails even though both
    /// parts are numbers.
    /// </summary>
    [Theory]
    [InlineData("tapOn", "tapOn needs")]
    [InlineData("tapOn: {text: a, point: \"1%,2%\"}", "either text or point")]
    [InlineData("tapOn: {point: \"150%,2%\"}", "between 0% and 100%")]
    [InlineData("tapOn: {point: \"100,200\"}", "two percentages")]
    [InlineData("tapOn: {txt: a}", "no option 'txt'")]
    [InlineData("assertVisible: \"(unclosed\"", "not a valid regular expression")]
    [InlineData("assertVisible: ''", "empty")]
    [InlineData("wait: soon", "number of seconds")]
    [InlineData("wait: -1", "number of seconds")]
    [InlineData("waitForSettled: {timeout: 0}", "above zero")]
    [InlineData("waitForSettled: {after: 1}", "no option 'after'")]
    [InlineData("tapOn: {text: a, timeout: 0}", "above zero")]
    [InlineData("launchApp: {clearState: maybe}", "true or false")]
    [InlineData("back: now", "takes no value")]
    [InlineData("takeScreenshot: ../../etc/x", "plain file name")]
    [InlineData("takeScreenshot: .hidden", "plain file name")]
    [InlineData("tapOn: ${NOPE}", "unknown variable ${NOPE}")]
    [InlineData("scroll: up", "unknown command 'scroll'")]
    [InlineData("swipe: up", "swipe takes")]
    [InlineData("inputText", "inputText needs")]
    [InlineData("inputText: {timeout: 2}", "inputText needs text")]
    [InlineData("swipe: {start: \"80%,50%\"}", "needs start and end")]
    [InlineData("swipe: {start: \"80%,50%\", end: \"20%,50%\", duration: 0}", "above zero")]
    [InlineData("{tapOn: a, back: }", "one command")]
    [InlineData("pressKey", "pressKey needs")]
    [InlineData("pressKey: Ctrl+C", "unknown key 'Ctrl+C'")]
    [InlineData("pressKey: {times: 2}", "pressKey needs a key")]
    [InlineData("pressKey: {key: Tab, times: 0}", "whole number from 1 to 100")]
    [InlineData("pressKey: {key: Tab, times: 1.5}", "whole number from 1 to 100")]
    public void Bad_commands_are_refused_with_the_line_and_reason(string item, string reason)
    {
        var e = Assert.Throws<FlowFormatException>(() => One(item));
        Assert.Contains(reason, e.Message);
        // The prefix is the source name and the line of the command; flow is the name used when
        // Parse gets no path.
        Assert.StartsWith("flow:3:", e.Message);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("name: only a header\n", "no commands")]
    [InlineData("name: x\ncolour: red\n---\n- back\n", "unknown header key 'colour'")]
    [InlineData("name: x\n---\ntapOn: a\n", "must be a list")]
    [InlineData("name: x\n---\n- tapOn: [a\n", "not valid YAML")]
    [InlineData("name: x\n---\n- launchApp: {clearState: true\n- back\n", "flow:3: not valid YAML (a '{' or '[' that is not closed?)")]
    [InlineData("name: x\n---\n- back\n- tapOn: {text: Open\n", "not valid YAML")]
    public void Bad_files_are_refused(string yaml, string reason)
    {
        var e = Assert.Throws<FlowFormatException>(() => FlowParser.Parse(yaml));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_header_gives_name_and_env_and_a_bare_list_is_a_flow_too()
    {
        var flow = FlowParser.Parse("name: Opens the second screen\nappId: guide\nenv:\n  A: x\n---\n- launchApp\n- back\n", "flows/open.yaml");
        Assert.Equal("Opens the second screen", flow.Name);
        Assert.Equal("x", flow.Env["A"]);
        Assert.Equal([6, 7], flow.Steps.Select(s => s.Line));

        // Without a header the name comes from the path, with folder and extension removed:
        // flows/bare.yaml gives bare.
        var bare = FlowParser.Parse("- launchApp\n", "flows/bare.yaml");
        Assert.Equal("bare", bare.Name);
        Assert.IsType<LaunchAppStep>(Assert.Single(bare.Steps));
    }
}
