/*
 * Tests the admin editor's coin and level fields and the debug console. The editor tests type into
 * a field, call its confirm handler by hand and read the stored preference and result text. The
 * console tests load a debug manager under a policy, or a console alone, then log lines or play
 * presses and keys to see what opens and where lines go. The harness belongs to the test, which
 * disposes it.
 */
using Quenlo.AdminSystem;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;
using VelmoraAssets.DebugController;

namespace Rollway.Game.Tests.Admin;

public sealed class EditorAndConsoleTests
{
    /// <summary>
    /// The harness is handed back undisposed, so each caller takes it over with a using
    /// declaration. The frame stepped after loading lets the editor start before a test types into
    /// it.
    /// </summary>
    private static (EngineHarness Harness, AdminManager Editor) Editor()
    {
        var harness = new EngineHarness();
        AdminManager? editor = null;
        harness.LoadScene("Editor", _ =>
        {
            var root = new GameObject("Editor");
            editor = root.AddComponent<AdminManager>();
            editor.LevelInputField = new GameObject("Level", root.Transform).AddComponent<InputField>();
            editor.LevelResultText = new GameObject("Level Result", root.Transform).AddComponent<Label>();
            editor.MainCurrencyInputField = new GameObject("Coins", root.Transform).AddComponent<InputField>();
            editor.MainCurrencyRestulText = new GameObject("Coins Result", root.Transform).AddComponent<Label>();
        });
        harness.Step();
        return (harness, editor!);
    }

    [Fact]
    public void The_coin_amount_is_added_once_on_confirm_not_on_every_keystroke()
    {
        var (harness, editor) = Editor();
        using var _ = harness;
        harness.Runtime.Prefs.SetInt(PrefsManager.COINS, 150);
        var field = editor.MainCurrencyInputField!;
        // Typing 5, 0, 0 changes the field three times; nothing is added until the tester confirms.
        foreach (var text in new[] { "5", "50", "500" })
            field.Text = text;
        Assert.Equal(150, harness.Runtime.Prefs.GetInt(PrefsManager.COINS));

        // The field holds only the last text, so the sum is 150 + 500 = 650; adding on each change
        // would have given 150 + 5 + 50 + 500 = 705.
        editor.OnMainCurrencyInputFieldValueChange();
        Assert.Equal(650, harness.Runtime.Prefs.GetInt(PrefsManager.COINS));
        Assert.Equal("650 Added in Inventory", editor.MainCurrencyRestulText!.Text);
        // The field is emptied, so confirming again adds nothing more.
        editor.OnMainCurrencyInputFieldValueChange();
        Assert.Equal(650, harness.Runtime.Prefs.GetInt(PrefsManager.COINS));
    }

    /// <summary>
    /// A sum outside the range is cut to its nearest end: int.MaxValue - 10 + 100 becomes
    /// int.MaxValue instead of wrapping to a negative number, and 40 - 100 becomes 0. Letters, or a
    /// number too large for an int, leave the 40 as it was.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, "100", int.MaxValue)]
    [InlineData(40, "-100", 0)]
    [InlineData(40, "abc", 40)]
    [InlineData(40, "99999999999", 40)]
    public void The_balance_stays_within_its_range(int balance, string typed, int expected)
    {
        var (harness, editor) = Editor();
        using var _ = harness;
        harness.Runtime.Prefs.SetInt(PrefsManager.COINS, balance);
        editor.MainCurrencyInputField!.Text = typed;
        editor.OnMainCurrencyInputFieldValueChange();
        Assert.Equal(expected, harness.Runtime.Prefs.GetInt(PrefsManager.COINS));
    }

    /// <summary>
    /// Whole numbers from 1 to int.MaxValue are stored. 0 and -3 lie below that range and
    /// 2147483648 is one above it, so all three leave level 7 in place.
    /// </summary>
    [Theory]
    [InlineData("12", 12, "Selected Level is : 12")]
    [InlineData("0", 7, "Selected Level is : 7")]
    [InlineData("-3", 7, "Selected Level is : 7")]
    [InlineData("2147483648", 7, "Selected Level is : 7")]
    [InlineData("2147483647", int.MaxValue, "Selected Level is : 2147483647")]
    public void The_level_field_stores_level_numbers_from_one_up(string typed, int stored, string shown)
    {
        var (harness, editor) = Editor();
        using var _ = harness;
        harness.Runtime.Prefs.SetInt(PrefsManager.LEVEL, 7);
        // The label is preset to the old level, so a refused entry passes only if it leaves this
        // text untouched.
        editor.LevelResultText!.Text = "Selected Level is : 7";
        editor.LevelInputField!.Text = typed;
        editor.OnLevelInputFieldValueChange();
        Assert.Equal(stored, harness.Runtime.Prefs.GetInt(PrefsManager.LEVEL));
        Assert.Equal(shown, editor.LevelResultText.Text);
    }

    /// <summary>
    /// The columns are the policy, whether this is a development build, and whether debugging
    /// should be on. Normal follows the build, while Release keeps it off and Development keeps it
    /// on in both.
    /// </summary>
    public static TheoryData<DebugManager.Behaviour, bool, bool> Policies => new()
    {
        { DebugManager.Behaviour.Normal, true, true },
        { DebugManager.Behaviour.Normal, false, false },
        { DebugManager.Behaviour.Release, true, false },
        { DebugManager.Behaviour.Release, false, false },
        { DebugManager.Behaviour.Development, true, true },
        { DebugManager.Behaviour.Development, false, true },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void The_start_up_policy_decides_whether_lines_are_produced_and_the_console_opens(DebugManager.Behaviour behaviour, bool development, bool opens)
    {
        using var harness = new EngineHarness(device: new DeviceOptions { IsDevelopmentBuild = development });
        var manager = Console(harness, behaviour);
        harness.Runtime.Log.Info("after start-up");
        Assert.Equal(opens, manager.IsDebugging);
        Assert.Equal(opens, manager.Console != null);
        Assert.Equal(opens, harness.Messages.Contains("after start-up"));
        // Opened by the policy, it waits folded away until asked for.
        Assert.False(manager.Console?.ActiveSelf ?? false);
    }

    [Fact]
    public void Under_the_release_policy_a_full_hold_opens_the_console_and_two_half_holds_do_not()
    {
        using var harness = new EngineHarness();
        var manager = Console(harness, DebugManager.Behaviour.Release);
        var area = manager.GameObject.GetComponent<DebugHandler>()!;
        // With game time frozen, the hold can only complete if it is counted in real time.
        harness.Runtime.Time.TimeScale = 0f;

        // Two holds of 1.5 s would add up to the full 3 s, so the console staying shut shows that
        // a release discards the time held. The admin login's corners, by contrast, keep it.
        foreach (var _ in new[] { 1, 2 })
        {
            area.OnPointerDown(null!);
            harness.StepSeconds(1.5f);
            area.OnPointerUp(null!);
            harness.Step();
        }
        harness.Runtime.Log.Info("still quiet");
        Assert.False(manager.IsDebugging);
        Assert.DoesNotContain("still quiet", harness.Messages);

        area.OnPointerDown(null!);
        harness.StepSeconds(3.05f);
        harness.Runtime.Log.Info("lines again");
        Assert.True(manager.IsDebugging);
        Assert.True(manager.Console!.ActiveSelf);
        Assert.Contains("lines again", harness.Messages);
    }

    [Fact]
    public void The_back_quote_key_opens_the_console_and_then_shows_and_hides_it()
    {
        using var harness = new EngineHarness();
        var manager = Console(harness, DebugManager.Behaviour.Release);
        harness.Input.TapKey(KeyCode.BackQuote);
        harness.Step(2);
        var console = manager.Console!;
        Assert.True(console.ActiveSelf);
        harness.Input.TapKey(KeyCode.BackQuote);
        harness.Step(2);
        Assert.False(console.ActiveSelf);
    }

    [Fact]
    public void Warnings_and_errors_reach_the_log_file_while_console_lines_are_off()
    {
        using var harness = new EngineHarness(persistent: true);
        // The log file is started before the policy turns console lines off, and must go on
        // receiving warnings and errors afterwards.
        harness.Runtime.StartLogFile(64 * 1024);
        Console(harness, DebugManager.Behaviour.Release);
        var log = harness.Runtime.Log;
        log.Info("an info line");
        log.Warning("a warning line");
        log.Error("an error line");

        var file = File.ReadAllText(harness.Runtime.LogFile!.Path);
        Assert.Contains("warning: a warning line", file);
        Assert.Contains("error: an error line", file);
        Assert.DoesNotContain("an info line", file);
        Assert.DoesNotContain("a warning line", harness.Messages);
    }

    [Fact]
    public void The_console_shows_lines_by_level_scrolls_back_and_copies_what_it_shows()
    {
        using var harness = new EngineHarness();
        LogConsole? console = null;
        harness.LoadScene("Console", _ => console = LogConsole.Create());
        harness.Step();
        var log = harness.Runtime.Log;
        // 40 info lines, a warning and an error make 42, numbered 0 to 41. Scrolling back 10 moves
        // the last visible row from 41 to 31, which is info 31.
        for (var i = 0; i < 40; i++)
            log.Info($"info {i}");
        log.Warning("careful");
        log.Error("broken");
        harness.Step();
        Assert.Equal("error: broken", console!.VisibleRows.Last());

        console.Scroll(10);
        harness.Step();
        Assert.Equal("info 31", console.VisibleRows.Last());

        // The filter is set while the view is still scrolled back by 10, yet both matching lines
        // must show: the old offset must not hide so short a list.
        console.SetFilter(LogConsole.Filter.WarningsAndErrors);
        harness.Step();
        Assert.Equal(["warning: careful", "error: broken"], console.VisibleRows);
        console.CopyToClipboard();
        Assert.Equal("warning: careful\nerror: broken\n", harness.Runtime.Device.ClipboardText);

        console.SetFilter(LogConsole.Filter.Errors);
        harness.Step();
        Assert.Equal(["error: broken"], console.VisibleRows);
    }

    /// <summary>
    /// The console is registered only as a template, and the manager decides when to make one. The
    /// manager's fields are set within the scene callback, before the first frame. The handler sits
    /// on the manager's own object, where the hold test looks it up.
    /// </summary>
    private static DebugManager Console(EngineHarness harness, DebugManager.Behaviour behaviour)
    {
        DebugManager? manager = null;
        harness.LoadScene("Debug", _ =>
        {
            var template = harness.Runtime.Content.CreateTemplateObject("Console Template");
            template.AddComponent<RectTransform>();
            template.AddComponent<Canvas>();
            template.AddComponent<LogConsole>();
            var root = new GameObject("Debug");
            manager = root.AddComponent<DebugManager>();
            manager._behaviour = behaviour;
            manager._debugConsole = template;
            manager.HoldDuration = 3f;
            root.AddComponent<DebugHandler>();
        });
        harness.Step();
        return manager!;
    }
}
