/*
 * Tests the hidden admin login: opening it by holding two corners, checking a name and code
 * against remotely configured values, locking after repeated failures, and a keyboard shortcut.
 * All but the shortcut test build a Login, which starts the services and assembles the panel in
 * the scene callback. A test then opens the panel, submits a name and code, steps time and reads
 * the panel's state or text. Each Login must be disposed.
 */
using Quenlo.AdminSystem;
using Rollway.Engine;
using Rollway.Engine.UI;
using Rollway.Game.Tests.Support;
using ValueType = VelmoraAssets.Firebase.FirebaseManager.DefaultValue.ValueType;

namespace Rollway.Game.Tests.Admin;

public sealed class AdminTests
{
    private const string Name = "tester";
    private const string Code = "0042-correct horse";
    // A cheap hash keeps the tests quick; the game's own values use the default iteration count.
    private static readonly string CodeHash = AdminCredentials.Hash(Code, iterations: 1_000);

    /// <summary>A login panel with its corners, name and code fields, and the remote name and stored code value.</summary>
    private sealed class Login : IDisposable
    {
        /// <summary>
        /// The scene is built inside the service start's callback, so the panel exists before
        /// start-up is waited for. The extra frame afterwards lets the components run once before a
        /// test touches them.
        /// </summary>
        public Login(string storedCode, string? dataDirectory = null, string remoteName = Name)
        {
            Services = new ServiceHarness(dataDirectory: dataDirectory);
            var manager = Services.StartFirebase(
                [new(AdminPanel.ADMIN_NAME_KEY, remoteName, ValueType.String), new(AdminPanel.ADMIN_PASSWORD_KEY, storedCode, ValueType.String)],
                _ =>
                {
                    var root = new GameObject("Admin");
                    Panel = root.AddComponent<AdminPanel>();
                    // Three wrong attempts set a lock of 30 s, and the growth factor of 2 makes
                    // the second one 30 × 2 = 60 s. The ranges expected in the lock-out test
                    // follow from these numbers.
                    Panel.HoldDuration = 3f;
                    Panel.WrongAttemptAllowed = 3;
                    Panel.LockoutSeconds = 30f;
                    Panel.LockoutGrowth = 2f;
                    Handler = root.AddComponent<AdminHandler>();
                    Left = Corner(root, AdminTouchHandler.Side.LEFT);
                    Right = Corner(root, AdminTouchHandler.Side.RIGHT);
                    Panel.Username = new GameObject("Name", root.Transform).AddComponent<InputField>();
                    Panel.Password = new GameObject("Code", root.Transform).AddComponent<InputField>();
                    Panel.ProgressText = new GameObject("Progress", root.Transform).AddComponent<Label>();
                    // The editor is only a template here and does not count as a live object:
                    // Editors stays 0 until a login makes the panel create one from it.
                    var editor = Services.Harness.Runtime.Content.CreateTemplateObject("Editor");
                    editor.AddComponent<AdminManager>();
                    Panel.AdminManager = editor;
                });
            ServiceHarness.WaitForStartup(manager);
            Services.Harness.Step();
        }

        public ServiceHarness Services { get; }
        public AdminPanel Panel { get; private set; } = null!;
        public AdminHandler Handler { get; private set; } = null!;
        public AdminTouchHandler Left { get; private set; } = null!;
        public AdminTouchHandler Right { get; private set; } = null!;
        public Runtime Runtime => Services.Harness.Runtime;
        public string Progress => Panel.ProgressText!.Text;
        /// <summary>
        /// Counts by name among the persistent scene's root objects, so an editor created twice
        /// shows as 2.
        /// </summary>
        public int Editors => Runtime.Scenes.PersistentScene.RootObjects.Count(o => o.Name == "Editor");

        public void Open()
        {
            Panel.ExecuteAdminPanel();
            Services.Harness.Step();
        }

        /// <summary>
        /// Submits in the same frame, so the panel's answer can be read straight after the call;
        /// the later effects of a login need time to be stepped.
        /// </summary>
        public void Type(string name, string code)
        {
            Panel.Username!.Text = name;
            Panel.Password!.Text = code;
            Panel.Submit();
        }

        public void Dispose() => Services.Dispose();

        private AdminTouchHandler Corner(GameObject root, AdminTouchHandler.Side side)
        {
            var corner = new GameObject(side.ToString(), root.Transform).AddComponent<AdminTouchHandler>();
            corner.SelectedSide = side;
            corner.AdminHandler = Handler;
            return corner;
        }
    }

    /// <summary>
    /// Each row holds a label, the holds played in turn, and whether the panel should end up open.
    /// The hold duration is 3 s: the first row reaches 2.05 + 1.05 = 3.1 s despite the release in
    /// between, 2.8 s falls short, and one corner alone gains nothing even in 10 s.
    /// </summary>
    public static TheoryData<string, (bool Left, bool Right, float Seconds)[], bool> Holds => new()
    {
        // Separate holds of both corners add up until the panel opens.
        { "2 s, released, then 1 s more", [(true, true, 2.05f), (false, false, 1f), (true, true, 1.05f)], true },
        { "one corner only", [(true, false, 10f)], false },
        { "the other corner only", [(false, true, 10f)], false },
        { "both, short of the duration", [(true, true, 2.8f)], false },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_login_opens_after_both_corners_are_held_for_the_hold_duration_in_real_time(string _, (bool Left, bool Right, float Seconds)[] holds, bool opens)
    {
        using var login = new Login(CodeHash);
        // Game time is frozen (the game is paused); the hold counts real time.
        login.Runtime.Time.TimeScale = 0f;
        foreach (var (left, right, seconds) in holds)
        {
            login.Left.Trigger(left);
            login.Right.Trigger(right);
            login.Services.Harness.StepSeconds(seconds);
        }
        Assert.Equal(opens, login.Panel.IsOpen);
        if (opens)
        {
            // Opening clears both corners: they must be pressed again before the hold counts anew.
            Assert.False(login.Handler.IsLeftPressed || login.Handler.IsRightPressed);
            Assert.Equal(0f, login.Runtime.Time.TimeScale);
        }
    }

    [Fact]
    public void A_correct_login_shows_success_and_two_real_seconds_later_closes_and_creates_the_editor_once()
    {
        using var login = new Login(CodeHash);
        login.Open();
        login.Type(Name, Code);

        Assert.Equal("Login Successful", login.Progress);
        Assert.True(AdminPanel.AdminMode);
        Assert.True(login.Panel.IsOpen);
        // The checks fall at about 1.9 and 2.1 s, on either side of the two-second delay, so an
        // editor created too early or too late fails the test.
        login.Services.Harness.StepSeconds(1.9f);
        Assert.Equal(0, login.Editors);
        login.Services.Harness.StepSeconds(0.2f);
        Assert.False(login.Panel.IsOpen);
        Assert.Equal(1f, login.Runtime.Time.TimeScale);
        Assert.Equal(1, login.Editors);
    }

    /// <summary>
    /// Each row departs from the right login in one field only, so a refusal can be put down to
    /// that field. Case matters in both.
    /// </summary>
    public static TheoryData<string, string, string> WrongLogins => new()
    {
        { "wrong code", Name, "0042-correct horsE" },
        { "code with a trailing character", Name, Code + "1" },
        { "name in other case", "Tester", Code },
        { "wrong name", "admin", Code },
    };

    [Theory]
    [MemberData(nameof(WrongLogins))]
    public void A_wrong_name_or_code_is_refused(string _, string name, string code)
    {
        using var login = new Login(CodeHash);
        login.Open();
        login.Type(name, code);
        // Three seconds outlast the two-second delay after a successful login, so an editor
        // wrongly on its way would have appeared by now.
        login.Services.Harness.StepSeconds(3f);
        Assert.Equal("Login UnSuccessful wrong input data", login.Progress);
        Assert.False(login.Panel.AdminLoginSuccessful);
        Assert.Equal(0, login.Editors);
    }

    /// <summary>
    /// The stored value itself is typed as the code, so a plain comparison of the two texts would
    /// log in and fail the test. The third value has four fields between dollar signs like a real
    /// hash, yet must be refused too.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("42")]
    [InlineData("pbkdf2-sha256$10$c2FsdHNhbHQ=$AAAA")]
    public void A_stored_value_that_is_not_a_hash_never_logs_in_and_warns_once(string stored)
    {
        using var login = new Login(stored);
        login.Open();
        login.Type(Name, stored);
        // The second submission shows that the warning is given once and not per attempt. Two
        // failures stay below the three that would lock the login.
        login.Type(Name, stored);
        Assert.False(login.Panel.AdminLoginSuccessful);
        Assert.Single(login.Services.Warnings, w => w.Text.Contains("is not a code hash"));
    }

    [Fact]
    public void An_empty_remote_name_never_matches()
    {
        using var login = new Login(CodeHash, remoteName: "");
        login.Open();
        login.Type("", Code);
        Assert.Equal("", login.Progress);
        login.Type(" ", Code);
        Assert.False(login.Panel.AdminLoginSuccessful);
    }

    [Fact]
    public void Neither_the_typed_code_nor_the_stored_value_is_ever_logged()
    {
        using var login = new Login(CodeHash);
        login.Open();
        login.Type(Name, "wrong code 123");
        login.Type(Name, Code);
        login.Services.Harness.StepSeconds(3f);
        foreach (var line in login.Services.Harness.LogLines)
        {
            Assert.DoesNotContain("wrong code 123", line.ToString());
            Assert.DoesNotContain(Code, line.ToString());
            // The fourth field is searched for by itself, so a line that prints only this part of
            // the stored value is caught too.
            Assert.DoesNotContain(CodeHash.Split('$')[3], line.ToString());
        }
    }

    [Fact]
    public void Failed_logins_lock_the_login_across_reopenings_and_restarts_each_time_longer()
    {
        // Both logins use this folder, so what the first one stores is there for the second.
        // Disposing the first before building the second imitates a restart.
        var folder = Directory.CreateTempSubdirectory("rollway-admin-").FullName;
        try
        {
            using (var login = new Login(CodeHash, folder))
            {
                login.Open();
                login.Type(Name, "a");
                login.Type(Name, "b");
                // Closing and reopening the panel does not give the tester fresh attempts.
                login.Panel.DeactivateAdminPanel();
                login.Open();
                Assert.Equal(2, login.Panel.currentWrongAttempt);
                login.Type(Name, "c");
                Assert.False(login.Panel.IsOpen);
                // The lower bound leaves a second for time that passes between the lock and the
                // check.
                Assert.InRange(login.Panel.LockoutRemaining, 29.0, 30.0);
            }

            using (var login = new Login(CodeHash, folder))
            {
                // After a restart the lock holds: even the right code is refused until it ends.
                login.Open();
                login.Type(Name, Code);
                Assert.False(login.Panel.AdminLoginSuccessful);
                Assert.StartsWith("Too many wrong attempts", login.Progress);

                // 31 s outlasts the first lock of 30 s, so three new failures can set the second;
                // the 61 s further down outlasts that one in the same way.
                login.Services.Harness.Clock.Advance(31);
                login.Type(Name, "d");
                login.Type(Name, "e");
                login.Type(Name, "f");
                // The second lock-out is twice as long as the first.
                Assert.InRange(login.Panel.LockoutRemaining, 59.0, 60.0);
                login.Services.Harness.Clock.Advance(61);
                login.Open();
                login.Type(Name, Code);
                Assert.True(login.Panel.AdminLoginSuccessful);
                Assert.Equal(0, login.Panel.currentWrongAttempt);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_clock_set_back_never_locks_the_login_for_longer_than_the_longest_lock_out()
    {
        using var login = new Login(CodeHash);
        login.Panel.MaxLockoutSeconds = 600f;
        // A lock end five years ahead imitates a clock that was set back after locking. The
        // remaining time must be cut to the maximum of 600 s.
        login.Runtime.Prefs.SetString(AdminPanel.LOCKED_UNTIL_PREF, login.Runtime.Clock.LocalNow.AddYears(5).ToString("o"));
        Assert.Equal(600.0, login.Panel.LockoutRemaining);
    }

    [Fact]
    public void The_development_shortcut_logs_in_only_in_development_builds()
    {
        // Both builds get the same key presses and each expected result equals the build flag, so
        // the loop covers the shortcut working and being ignored.
        foreach (var development in new[] { false, true })
        {
            using var services = new ServiceHarness(development: development);
            AdminPanel? panel = null;
            services.Harness.LoadScene("Admin", _ => panel = new GameObject("Admin").AddComponent<AdminPanel>());
            services.Harness.Step();
            services.Harness.Input.HoldKey(KeyCode.LeftControl);
            services.Harness.Input.HoldKey(KeyCode.RightShift);
            services.Harness.Input.HoldKey(KeyCode.A);
            services.Harness.Step(2);
            Assert.Equal(development, panel!.AdminLoginSuccessful);
            Assert.Equal(development, services.Messages.Contains("Admin Mode Activated"));
        }
    }
}
