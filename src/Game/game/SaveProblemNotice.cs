using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// Tells the player on screen when progress stops being saved (a full disk, a read-only folder), as
/// soon as the preference store reports it; the store has logged the details already.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Prefix = "Progress can't be saved: ";

    private string? _shown;

    /// <summary>The banner shown while there is a problem; hidden otherwise.</summary>
    public GameObject? Banner { get; set; }

    public Label? Text { get; set; }

    protected override void Start() => Show(Prefs.SaveProblem);

    protected override void Update()
    {
        // The reason is set once and never changes, so a reference check is all a frame costs.
        var problem = Prefs.SaveProblem;
        if (!ReferenceEquals(problem, _shown))
            Show(problem);
    }

    private void Show(string? problem)
    {
        _shown = problem;
        if (Text != null && problem is not null)
            Text.Text = Prefix + problem;
        Banner?.SetActive(problem is not null);
    }
}
