/*
 * Checks how ball catalogues are read, repaired and given their looks. The tests start an
 * EngineHarness, get balls through BallCatalogue.Load or, for rule checks, BallCatalogue.FromJson,
 * and then look at both the returned balls and the lines the harness logged. Balls come back
 * without a model or icon; a dresser object makes these frame by frame, or a getter makes them at
 * once, so the point at which a test steps the harness or reads MainBall or Icon matters. Tests
 * that need their own catalogue file write it with TempContent and pass its root to the harness
 * before loading.
 */
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Balls;

public sealed class BallCatalogueTests
{
    /// <summary>
    /// Guards the shipped data itself, so editing the real catalogue can fail this test without any
    /// code change.
    /// </summary>
    [Fact]
    public void The_shipped_catalogue_loads_cleanly_with_a_free_first_ball_and_unique_names()
    {
        using var harness = new EngineHarness(_ => { });

        var balls = BallCatalogue.Load(harness.Runtime);

        Assert.Empty(harness.Errors);
        // InRange includes both ends. Together with the minimum of 12 in the model and icon test,
        // the shipped catalogue has to hold 12 to 16 balls.
        Assert.InRange(balls.Count, 10, 16);
        Assert.True(balls[0].IsFree);
        // Compares names by ordinal value, so two names that differ only in case count as
        // different.
        Assert.Equal(balls.Count, balls.Select(b => b.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.Contains(balls, b => b.IsPremiun);
        // A price of 0 on a ball that is not free means it can be had for ads alone, and the
        // catalogue must offer at least one such ball.
        Assert.Contains(balls, b => !b.IsFree && b.CashAmount == 0 && b.AdAmount > 0);
        Assert.All(balls, b => Assert.NotEqual("", b.Skin));
    }

    [Fact]
    public void Every_shipped_ball_has_its_own_model_and_an_icon_drawn_from_it()
    {
        using var harness = new EngineHarness(_ => { });

        var balls = BallCatalogue.Load(harness.Runtime);

        Assert.DoesNotContain(harness.LogLines, l => l.Level >= LogLevel.Warning);
        Assert.True(balls.Count >= 12);
        Assert.All(balls, ball =>
        {
            Assert.NotNull(ball.MainBall);
            Assert.NotEmpty(ball.MainBall.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            // Reading Icon makes the ball's look if no frame has done so yet, which is why this
            // test never steps the harness.
            var icon = ball.Icon!;
            Assert.Equal((BallLooks.IconSize, BallLooks.IconSize), (icon.Width, icon.Height));
            // An opaque centre and a fully transparent corner show that something was drawn in the
            // middle and that the background was left clear.
            Assert.Equal(1f, icon.GetPixel(icon.Width / 2, icon.Height / 2).A);
            Assert.Equal(0f, icon.GetPixel(0, 0).A);
        });
        // Hashes the pixels so that icons are compared by content and not by reference. Two balls
        // with identical pictures give one hash, and the distinct count then falls below the ball
        // count.
        Assert.Equal(balls.Count, balls.Select(b => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(b.Icon!.Pixels))).Distinct().Count());
        // The last three checks each need just one ball in the catalogue: one with an orbit, one
        // with a see-through material and one that glows. Inactive child renderers count too.
        Assert.Contains(balls, b => b.Orbit != null);
        Assert.Contains(balls, b => b.MainBall!.GetComponentsInChildren<MeshRenderer>(true).Any(r => r.SharedMaterial!.IsTransparent));
        Assert.Contains(balls, b => b.MainBall!.GetComponentsInChildren<MeshRenderer>(true).Any(r => r.SharedMaterial!.Emission != Color.Black));
    }

    [Fact]
    public void The_looks_are_made_a_ball_a_frame_the_selected_ball_first_and_on_the_spot_when_asked_for_sooner()
    {
        using var harness = new EngineHarness(_ => { });
        // Stored before the first frame runs, because the dresser takes the ball named here first.
        // The name has to exist in the shipped catalogue.
        harness.Runtime.Prefs.SetString(PrefsManager.SELECTED_BALL, "Nebula");

        var balls = BallCatalogue.Load(harness.Runtime);
        // IsDressed can be asked without making the look, unlike Icon and MainBall, so this check
        // does not disturb what it measures.
        Assert.All(balls, b => Assert.False(b.IsDressed));
        harness.Step();
        Assert.Equal(["Nebula"], balls.Where(b => b.IsDressed).Select(b => b.Name));

        // A shop opened now shows the last ball's icon, made on the spot from its own model.
        var last = balls[^1];
        // No frame runs between the previous check and this line, so the getter itself must do the
        // dressing, out of turn.
        var icon = last.Icon!;
        Assert.True(last.IsDressed);
        Assert.Equal((BallLooks.IconSize, BallLooks.IconSize), (icon.Width, icon.Height));
        Assert.Equal(1f, icon.GetPixel(icon.Width / 2, icon.Height / 2).A);
        Assert.NotNull(last.MainBall);

        // One ball was dressed by the first frame and one by the icon getter, so Count - 2 are
        // left. With 12 balls that is 10 frames of work in 12 steps, which leaves room for the
        // dresser object to be gone as well.
        harness.Step(balls.Count);
        Assert.All(balls, b => Assert.True(b.IsDressed));
        Assert.Null(GameObject.Find("Ball Dresser"));
        // Loading again hands out the same dressed balls and starts no second dresser.
        Assert.Equal(balls, BallCatalogue.Load(harness.Runtime));
        Assert.Null(GameObject.Find("Ball Dresser"));
    }

    [Fact]
    public void A_ball_with_an_unknown_skin_is_a_warning_and_a_plain_ball_of_its_colour()
    {
        // Declared before the harness because using variables are disposed in reverse order: the
        // harness shuts down first, then its content folder is deleted.
        using var content = new TempContent("""
            { "Balls": [ { "Name": "Classic", "IsFree": true, "Skin": "velvet", "Color": "#FF8000" } ] }
            """);
        using var harness = new EngineHarness(_ => { }, contentDirectory: content.Root);

        var ball = Assert.Single(BallCatalogue.Load(harness.Runtime));

        // The look, and with it the warning, is made when first asked for.
        Assert.Equal(Color.FromHex("#FF8000"), ball.MainBall!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Contains(harness.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("unknown skin \"velvet\""));
        // An unknown skin costs the ball only its special look; it still gets an icon like the
        // others.
        Assert.NotNull(ball.Icon);
    }

    [Fact]
    public void A_catalogue_file_in_content_is_read_with_all_its_fields()
    {
        // The second entry leaves out IsFree, and the test expects that to read as false. Numbers
        // within an entry differ from each other so that two swapped fields would be noticed.
        using var content = new TempContent("""
            { "Balls": [
                { "Name": "Classic", "IsFree": true, "Specs": { "Acceleration": 3, "Handling": 4, "Brake": 2 }, "Skin": "classic", "Color": "#FF8000" },
                { "Name": "Nebula", "IsPremiun": true, "IsEventBall": true, "CashAmount": 2500, "AdAmount": 8 }
            ] }
            """);
        using var harness = new EngineHarness(_ => { }, contentDirectory: content.Root);

        var balls = BallCatalogue.Load(harness.Runtime);

        Assert.Empty(harness.Errors);
        Assert.Equal(["Classic", "Nebula"], balls.Select(b => b.Name));
        // Specs compares by value, with its arguments in the order acceleration, handling, brake.
        Assert.Equal(new Specs(3, 4, 2), balls[0].Specs);
        Assert.Equal(Color.FromHex("#FF8000"), balls[0].Color);
        Assert.Equal("classic", balls[0].Skin);
        Assert.True(balls[1].IsPremiun && balls[1].IsEventBall && !balls[1].IsFree);
        Assert.Equal((2500, 8), (balls[1].CashAmount, balls[1].AdAmount));
    }

    /// <summary>
    /// Each row holds the entries to put inside the Balls array, a piece of the expected error
    /// line, and the balls that remain, with "(free)" after the free ones. A ball's name is also
    /// its ownership key in the store, and the name plus "_Ad" is its ad progress key, so names
    /// such as "Coins" or "Classic_Ad" would clash with other saved values. Most rows drop the bad
    /// ball; Ember and Gift are kept and made free instead. In the last row nothing survives, so
    /// the fallback ball appears.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRules => new()
    {
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Classic", "CashAmount": 10, "AdAmount": 1 }""",
            "ball 'Classic' has the same name as an earlier ball; it is left out",
            "Classic(free)"
        },
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Coins", "CashAmount": 10, "AdAmount": 1 }""",
            "ball 'Coins' collides with the saved key \"Coins\"; it is left out",
            "Classic(free)"
        },
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Shop Reward Coin", "CashAmount": 10, "AdAmount": 1 }""",
            "ball 'Shop Reward Coin' has a name that is not letters and digits only (A-Z, a-z, 0-9); it is left out",
            "Classic(free)"
        },
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Classic_Ad", "CashAmount": 10, "AdAmount": 1 }""",
            "ball 'Classic_Ad' has a name that is not letters and digits only (A-Z, a-z, 0-9); it is left out",
            "Classic(free)"
        },
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Bl\u00e9", "CashAmount": 10, "AdAmount": 1 }, { "Name": "Ball-2", "CashAmount": 10, "AdAmount": 1 }""",
            "ball 'Bl\u00e9' has a name that is not letters and digits only (A-Z, a-z, 0-9); it is left out",
            "Classic(free)"
        },
        {
            """{ "Name": "Ember", "CashAmount": 750, "AdAmount": 3 }, { "Name": "Frost", "CashAmount": 750, "AdAmount": 4 }""",
            "has no free ball; 'Ember' is made free so that there is a ball to play with",
            "Ember(free),Frost"
        },
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Gift" }""",
            "ball 'Gift' is offered neither for coins nor for ads but is not marked free; it is made free",
            "Classic(free),Gift(free)"
        },
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Cheat", "CashAmount": -100, "AdAmount": 1 }""",
            "ball 'Cheat' has a negative price (-100) or ad count (1); it is left out",
            "Classic(free)"
        },
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Typo", "CashAmout": 100 }""",
            "ball 'Typo' has the unknown field \"CashAmout\"; it is left out",
            "Classic(free)"
        },
        {
            """{ "Name": "Classic", "IsFree": true }, { "Name": "Pricey", "CashAmount": "a lot" }""",
            "ball 'Pricey' has a value of the wrong kind at $.CashAmount; it is left out",
            "Classic(free)"
        },
        {
            """{ "Name": "  ", "IsFree": true }""",
            "a ball has no name; it is left out",
            "Classic(free)"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_broken_rule_is_an_error_line_naming_the_ball_and_the_catalogue_stays_playable(string entries, string errorLine, string expected)
    {
        using var harness = new EngineHarness(_ => { });

        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON. The name "test" is the one the error line must quote.
        var catalogue = BallCatalogue.FromJson($$"""{ "Balls": [ {{entries}} ] }""", "test", harness.Runtime.Log);

        Assert.NotNull(catalogue);
        // One single line must both start with the catalogue's name and contain the expected text;
        // two lines that share the parts between them do not pass.
        Assert.Contains(harness.Errors, e => e.Text.StartsWith("Ball catalogue 'test'", StringComparison.Ordinal) && e.Text.Contains(errorLine, StringComparison.Ordinal));
        // Compares the whole surviving list in order, so a ball wrongly kept, dropped or made free
        // fails the row.
        Assert.Equal(expected, string.Join(",", catalogue.Balls.Select(b => b.Name + (b.IsFree ? "(free)" : ""))));
        // Reading a catalogue must not write ownership: even a ball that was made free has no key
        // in the store yet.
        Assert.Empty(harness.Runtime.Prefs.Keys());
    }

    /// <summary>
    /// The three cases are text that breaks off early, valid JSON whose root is an array and not an
    /// object with Balls, and no file at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"Balls\": [ { \"Name\": \"Classic\", ")]
    [InlineData("[ { \"Name\": \"Classic\", \"IsFree\": true } ]")]
    [InlineData(null)]
    public void A_catalogue_that_cannot_be_read_falls_back_to_one_free_ball_with_an_error_line(string? text)
    {
        using var content = new TempContent(text);
        using var harness = new EngineHarness(_ => { }, contentDirectory: content.Root);

        var balls = BallCatalogue.Load(harness.Runtime);

        var ball = Assert.Single(balls);
        // Load must still return a usable list here, since a game without a ball could not be
        // played.
        Assert.Equal(BallCatalogueRules.FALLBACK_BALL, ball.Name);
        Assert.True(ball.IsFree);
        Assert.Contains(harness.Errors, e => e.Text.Contains("falls back to the single free ball 'Classic'", StringComparison.Ordinal));
    }

    /// <summary>A content folder holding Balls/catalogue.json with the given text (or no file for null).</summary>
    private sealed class TempContent : IDisposable
    {
        /// <summary>
        /// The Balls folder is made even when no text is given, so the null case tests a missing
        /// file and not a missing folder.
        /// </summary>
        public TempContent(string? catalogue)
        {
            // Each instance gets a uniquely named folder, so tests running side by side do not
            // share a catalogue file.
            Root = Directory.CreateTempSubdirectory("rollway-content-").FullName;
            Directory.CreateDirectory(Path.Combine(Root, "Balls"));
            if (catalogue is not null)
                File.WriteAllText(Path.Combine(Root, "Balls", "catalogue.json"), catalogue);
        }

        public string Root { get; }

        /// <summary>
        /// The true makes the delete recursive, which is needed because Root contains the Balls
        /// folder.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, true);
    }
}
