/// <summary>Names of the keys under which the game keeps its progress.</summary>
public static class PrefsManager
{
    public const string SFX = "Sfx";
    public const string MUSIC = "Music";
    public const string LEVEL = "Level";
    public const string COINS = "Coins";
    public const string SESSION = "Session";
    public const string SELECTED_BALL = "SelectedBall";
    public const string CLASSIC_TUTORIAL = "Classic Tutorial";
}
