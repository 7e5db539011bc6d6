using System.Collections;
using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.Firebase;

namespace Quenlo.AdminSystem;

/// <summary>
/// The admin login. Opened by the two-corner hold, it freezes game time and checks a typed name and
/// code against the remote values "Adminname" and "adminpassword". The code is never compared in the
/// clear: the remote value is a salted hash (<see cref="AdminCredentials"/>) and neither the typed
/// code nor the stored value is ever logged or shown. Failed logins are counted in the store, so
/// closing the panel or restarting the game does not reset them; every <see cref="WrongAttemptAllowed"/>
/// failures lock the login for a while, each lock-out longer than the last.
/// </summary>
public sealed class AdminPanel : Component
{
    public const string ADMIN_NAME_KEY = "Adminname";
    public const string ADMIN_PASSWORD_KEY = "adminpassword";

    /// <summary>Failed logins since the last lock-out or success.</summary>
    public const string FAILED_ATTEMPTS_PREF = "AdminFailedAttempts";

    /// <summary>Lock-outs since the last successful login (each one lasts longer).</summary>
    public const string LOCKOUTS_PREF = "AdminLockouts";

    /// <summary>Local date and time until which logins are refused, as round-trip text.</summary>
    public const string LOCKED_UNTIL_PREF = "AdminLockedUntil";

    private const float PostLoginDelay = 2f;

    private bool _warnedPlainCode;
    private float _timeScaleBeforeOpen = 1f;

    /// <summary>Seconds both corners must be held.</summary>
    public float HoldDuration { get; set; } = 3f;

    /// <summary>Failed logins after which the panel closes and the login locks.</summary>
    public int WrongAttemptAllowed { get; set; } = 3;

    /// <summary>Length of the first lock-out, in seconds.</summary>
    public float LockoutSeconds { get; set; } = 30f;

    /// <summary>Each further lock-out lasts this many times the one before.</summary>
    public float LockoutGrowth { get; set; } = 2f;

    /// <summary>No lock-out lasts longer than this.</summary>
    public float MaxLockoutSeconds { get; set; } = 3600f;

    /// <summary>The admin editor, created on each successful login.</summary>
    public GameObject? AdminManager { get; set; }

    public GameEvent OnActivate { get; set; } = new();

    public GameEvent OnDeactivate { get; set; } = new();

    public GameEvent OnLoginSuccess { get; set; } = new();

    public Label? ProgressText { get; set; }

    public InputField? Username { get; set; }

    public InputField? Password { get; set; }

    /// <summary>Admin mode is on for the rest of the run.</summary>
    public static bool AdminMode { get; set; }

    public bool AdminLoginSuccessful { get; private set; }

    /// <summary>Whether the panel is open (game time frozen).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Failed logins counted toward the next lock-out; kept in the store.</summary>
    public int currentWrongAttempt
    {
        get => Prefs.GetInt(FAILED_ATTEMPTS_PREF, 0);
        private set => Prefs.SetInt(FAILED_ATTEMPTS_PREF, value);
    }

    /// <summary>Seconds until logins are accepted again (0 when not locked).</summary>
    public double LockoutRemaining
    {
        get
        {
            if (!DateTime.TryParse(Prefs.GetString(LOCKED_UNTIL_PREF, ""), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var until))
                return 0;
            var left = (until - Runtime.Clock.LocalNow).TotalSeconds;
            // A clock set back must not lock the login for longer than the longest lock-out.
            return Math.Clamp(left, 0, MaxLockoutSeconds);
        }
    }

    public void ExecuteAdminPanel()
    {
        if (!IsOpen)
            _timeScaleBeforeOpen = Time.TimeScale;
        IsOpen = true;
        Time.TimeScale = 0f;
        if (ProgressText != null)
            ProgressText.Text = LockoutRemaining > 0 ? LockedText() : "";
        OnActivate.Invoke();
    }

    public void DeactivateAdminPanel()
    {
        // Back to the pace the game had when the panel opened (paused stays paused).
        Time.TimeScale = IsOpen ? _timeScaleBeforeOpen : 1f;
        IsOpen = false;
        if (Username != null)
            Username.Text = "";
        if (Password != null)
            Password.Text = "";
        OnDeactivate.Invoke();
    }

    /// <summary>Checks the typed name and code; bound to the login button.</summary>
    public void Submit()
    {
        var name = Username?.Text ?? "";
        var code = Password?.Text ?? "";
        if (name.Length == 0 || code.Length == 0)
            return;
        if (LockoutRemaining > 0)
        {
            SetProgress(LockedText());
            return;
        }
        if (CredentialsMatch(name, code))
        {
            Prefs.SetInt(FAILED_ATTEMPTS_PREF, 0);
            Prefs.SetInt(LOCKOUTS_PREF, 0);
            Prefs.DeleteKey(LOCKED_UNTIL_PREF);
            SetProgress("Login Successful");
            AdminMode = true;
            OnLoginSuccess.Invoke();
            AdminLoginSuccessful = true;
            StartGame();
            return;
        }
        var failed = currentWrongAttempt + 1;
        if (failed >= WrongAttemptAllowed)
        {
            BeginLockout();
            DeactivateAdminPanel();
        }
        else
        {
            currentWrongAttempt = failed;
        }
        SetProgress("Login UnSuccessful wrong input data");
    }

    /// <summary>Closes the panel 2 s of real time after the login and creates the admin editor.</summary>
    public void StartGame() => StartCoroutine(AfterLogin());

    protected override void Update()
    {
        if (!Device.IsDevelopmentBuild || AdminLoginSuccessful)
            return;
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (!control || !shift || !Input.GetKey(KeyCode.A))
            return;
        Log.Warning("Admin Mode Activated");
        SetProgress("Login Successful");
        AdminMode = true;
        OnLoginSuccess.Invoke();
        AdminLoginSuccessful = true;
        DeactivateAdminPanel();
        CreateEditor();
    }

    private IEnumerator AfterLogin()
    {
        yield return new WaitForSecondsRealtime(PostLoginDelay);
        DeactivateAdminPanel();
        CreateEditor();
    }

    private void CreateEditor()
    {
        if (AdminManager != null)
            Instantiate(AdminManager);
    }

    private bool CredentialsMatch(string name, string code)
    {
        var firebase = FirebaseManager.Main;
        if (firebase == null)
            return false;
        var expectedName = firebase.GetString(ADMIN_NAME_KEY);
        var stored = firebase.GetString(ADMIN_PASSWORD_KEY);
        if (AdminCredentials.Classify(stored) != AdminCredentials.Format.Hash)
        {
            if (!_warnedPlainCode)
                Log.Warning($"The remote value \"{ADMIN_PASSWORD_KEY}\" is not a code hash; no admin login can succeed until it holds one (tools/AdminCode makes it)");
            _warnedPlainCode = true;
            return false;
        }
        // Both checks always run, so a wrong name takes as long as a wrong code.
        var nameMatches = expectedName.Length > 0 && string.Equals(expectedName, name, StringComparison.Ordinal);
        var codeMatches = AdminCredentials.Verify(code, stored);
        return nameMatches && codeMatches;
    }

    private void BeginLockout()
    {
        var lockouts = Prefs.GetInt(LOCKOUTS_PREF, 0);
        var seconds = Math.Min(MaxLockoutSeconds, LockoutSeconds * Math.Pow(LockoutGrowth, Math.Min(lockouts, 30)));
        Prefs.SetInt(LOCKOUTS_PREF, lockouts + 1);
        Prefs.SetInt(FAILED_ATTEMPTS_PREF, 0);
        Prefs.SetString(LOCKED_UNTIL_PREF, Runtime.Clock.LocalNow.AddSeconds(seconds).ToString("o", CultureInfo.InvariantCulture));
    }

    private string LockedText() =>
        $"Too many wrong attempts: try again in {Math.Ceiling(LockoutRemaining).ToString(CultureInfo.InvariantCulture)} s";

    private void SetProgress(string text)
    {
        if (ProgressText != null)
            ProgressText.Text = text;
    }
}
