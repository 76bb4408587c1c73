/*
 * Checks Vosklogger: the exact text of each line, the engine log type it maps to, filtering by
 * global level and by tag, and the side effects of Fatal and of unhandled exceptions. A line that
 * passes the filter is returned, written to the engine log and raised on OnMessage; a filtered one
 * returns an empty string. Tests that need levels install a config through UseConfig before their
 * first log call, and the host collects the output in Logs.
 */
using engine;
using voskador.core;

namespace voskador.tests.core;

public class LoggerTests
{
    /// <summary>
    /// Sets the play and build levels alike, so the result does not depend on the build kind unless
    /// a test changes one afterwards. Labels are added in the order given, which matters because
    /// the later of two equal tags decides.
    /// </summary>
    private static VoskloggerConfig UseConfig(CoreTestHost t, LogLevel level, params (string tag, LogLevel level)[] labels)
    {
        var config = DataAsset.Create<VoskloggerConfig>();
        config.playLevel = level;
        config.buildLevel = level;
        foreach (var (tag, l) in labels) config.logLabels.Add(new VoskloggerConfig.LogLabel { label = tag, logLevel = l });
        t.UseSettings(config);
        return config;
    }

    /// <summary>
    /// Each row holds level, tag, expected line and engine type. The space after the level differs,
    /// as in "[INFO] msg" against "[WARN]msg", and is compared to the character.
    /// </summary>
    public static IEnumerable<object?[]> Lines() => new[]
    {
        new object?[] { "Debug", null, "[DEBUG]msg", LogType.Info },
        new object?[] { "Info", null, "[INFO] msg", LogType.Info },
        new object?[] { "Warn", null, "[WARN]msg", LogType.Warning },
        new object?[] { "Error", null, "[ERROR]msg", LogType.Error },
        new object?[] { "Fatal", null, "[FATAL] msg", LogType.Error },
        new object?[] { "Debug", "Ads", "[DEBUG][Ads] msg", LogType.Info },
        new object?[] { "Info", "Ads", "[INFO] [Ads] msg", LogType.Info },
        new object?[] { "Warn", "Ads", "[WARN][Ads] msg", LogType.Warning },
        new object?[] { "Error", "Ads", "[ERROR][Ads] msg", LogType.Error },
        new object?[] { "Fatal", "Ads", "[FATAL] [Ads] msg", LogType.Error },
    };

    /// <summary>
    /// The last arm takes a tagged Fatal but also any level name not listed above, so a mistyped
    /// row would end up calling Fatal.
    /// </summary>
    private static string Call(string level, string? tag, object? message) => (level, tag) switch
    {
        ("Debug", null) => Vosklogger.Debug(message),
        ("Info", null) => Vosklogger.Info(message),
        ("Warn", null) => Vosklogger.Warn(message),
        ("Error", null) => Vosklogger.Error(message),
        ("Fatal", null) => Vosklogger.Fatal(message),
        ("Debug", _) => Vosklogger.Debug(tag!, message),
        ("Info", _) => Vosklogger.Info(tag!, message),
        ("Warn", _) => Vosklogger.Warn(tag!, message),
        ("Error", _) => Vosklogger.Error(tag!, message),
        _ => Vosklogger.Fatal(tag!, message),
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void LinesHaveTheExactFormatAndEngineLevel(string level, string? tag, string expected, LogType type)
    {
        using var t = new CoreTestHost();
        var raised = new List<string>();
        // OnMessage is static, so the handler is removed in the finally block to keep this list
        // from hearing other tests.
        Vosklogger.OnMessage += raised.Add;
        try
        {
            Assert.Equal(expected, Call(level, tag, "msg"));
            var entry = Assert.Single(t.Logs);
            Assert.Equal(expected, entry.Message);
            Assert.Equal(type, entry.Type);
            Assert.Equal(new[] { expected }, raised);
            // Of the five levels, only Fatal also asks the application to quit.
            Assert.Equal(level == "Fatal", Application.IsQuitRequested);
        }
        finally { Vosklogger.OnMessage -= raised.Add; }
    }

    [Fact]
    public void MessageIsWrittenByItsTextFormAndAbsentMessageIsEmpty()
    {
        using var t = new CoreTestHost();
        Assert.Equal("[INFO] 42", Vosklogger.Info(42));
        // A null message adds nothing, but the prefix keeps its trailing space.
        Assert.Equal("[WARN][X] ", Vosklogger.Warn("X", (object?)null));
    }

    [Fact]
    public void TagAtWarningDropsItsDebugAndInfoButNotUntaggedLines()
    {
        using var t = new CoreTestHost();
        UseConfig(t, LogLevel.ALL, ("Ads", LogLevel.WARNING));
        var raised = new List<string>();
        Vosklogger.OnMessage += raised.Add;
        try
        {
            Assert.Equal("", Vosklogger.Debug("Ads", "d"));
            Assert.Equal("", Vosklogger.Info("Ads", "i"));
            Assert.Empty(raised);
            Assert.Empty(t.Logs);
            Assert.Equal("[WARN][Ads] w", Vosklogger.Warn("Ads", "w"));
            Assert.Equal("[ERROR][Ads] e", Vosklogger.Error("Ads", "e"));
            Assert.Equal("[DEBUG]d", Vosklogger.Debug("d"));
            Assert.Equal("[INFO] [Other] i", Vosklogger.Info("Other", "i"));
            // Four lines get through: the two Ads lines at warning or higher, the untagged one,
            // and the one tagged Other, which has no label and so follows the global level.
            Assert.Equal(4, raised.Count);
        }
        finally { Vosklogger.OnMessage -= raised.Add; }
    }

    [Fact]
    public void LaterLabelWithTheSameTagDecides()
    {
        using var t = new CoreTestHost();
        UseConfig(t, LogLevel.ALL, ("Ads", LogLevel.OFF), ("Ads", LogLevel.DEBUG));
        Assert.Equal("[DEBUG][Ads] x", Vosklogger.Debug("Ads", "x"));
        // The second label puts Ads at DEBUG, and ALL lies below that threshold, so it does not
        // count as enabled.
        Assert.False(Vosklogger.IsLabelEnabled("Ads", LogLevel.ALL));
    }

    [Fact]
    public void LevelOffWritesNothingButFatalStillQuits()
    {
        using var t = new CoreTestHost();
        UseConfig(t, LogLevel.OFF);
        Assert.Equal("", Vosklogger.Error("e"));
        Assert.False(Application.IsQuitRequested);
        // The filter drops the text but not the quit request, so Fatal ends the application even
        // with logging off.
        Assert.Equal("", Vosklogger.Fatal("CORE", "f"));
        Assert.Empty(t.Logs);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void GlobalLevelFollowsTheBuildKind()
    {
        using var t = new CoreTestHost(developmentBuild: false);
        var config = UseConfig(t, LogLevel.ALL);
        // The play level stays at ALL, so the dropped warning shows that a non-development build
        // goes by buildLevel.
        config.buildLevel = LogLevel.ERROR;
        Assert.Equal("", Vosklogger.Warn("w"));
        Assert.Equal("[ERROR]e", Vosklogger.Error("e"));
    }

    [Fact]
    public void FilteredCallDoesNotTurnTheMessageIntoText()
    {
        using var t = new CoreTestHost();
        UseConfig(t, LogLevel.ERROR);
        var probe = new TextProbe();
        Vosklogger.Info(probe);
        // The level is checked before the message is formatted, so a filtered call never pays for
        // ToString.
        Assert.Equal(0, probe.Calls);
    }

    private sealed class TextProbe
    {
        public int Calls;
        public override string ToString() { Calls++; return "probe"; }
    }

    [Fact]
    public void UnhandledExceptionsAreLoggedOncePerExceptionEvenWhenListenedTwice()
    {
        using var t = new CoreTestHost();
        Vosklogger.ListenUnhandled();
        Vosklogger.ListenUnhandled();
        var e = new InvalidOperationException("boom");
        // Drops whatever was logged so far, so the comparison sees only the lines of the raise
        // below.
        t.Logs.Clear();
        // Raises the event through a private method, by reflection. One exception gives two lines,
        // a heading and the exception's text; a doubled listener would give four.
        typeof(Application).GetMethod("RaiseUnhandled", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .Invoke(null, new object[] { e });
        Assert.Equal(new[] { "[ERROR]UNHANDLED EXCEPTION", "[ERROR]" + e }, t.Logs.Select(l => l.Message));
    }

    [Fact]
    public void ColoredLabelAndDisplayNameTruncateChannels()
    {
        var label = new VoskloggerConfig.LogLabel { label = "Ads", color = new Color(0.5f, 1f, 0f) };
        // 0.5 * 255 is 127.5, which truncates to 127 or 7F, where rounding up would give 80; 1
        // becomes FF and 0 becomes 00.
        Assert.Equal("<color=#7FFF00>Ads</color>", label.ColoredLabel);
    }
}
