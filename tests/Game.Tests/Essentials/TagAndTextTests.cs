/*
 * Covers tag matching, the tag list and the two text animations, counting and typing. The tag
 * tests work directly on TagComponent and TagManager. The text tests get a harness, a manager and
 * a label from Counter, start an animation, then step fixed frames and read the label after them.
 * The frame time passed to Counter decides which intermediate values appear, so the expected texts
 * change with it.
 */
using Quenlo.Essentials.TagSystem;
using Quenlo.Essentials.UI;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.Essentials;

public sealed class TagAndTextTests
{
    [Theory]
    [InlineData("Pickup", "Pickup", true)]
    [InlineData("Pickup", "PickUps", false)]
    [InlineData("Pickup", "pickup", false)]
    [InlineData(null, "Pickup", false)]
    public void Tag_names_compare_exactly(string? carried, string asked, bool expected)
    {
        using var harness = GameHarness.Create(_ => { });
        var tag = new GameObject("Coin").AddComponent<TagComponent>();
        // A null name leaves the component without a Tag at all, and asking it for a name must
        // then answer false.
        tag.Tag = carried is null ? null : new Tag(carried);
        Assert.Equal(expected, tag.IsTag(asked));
    }

    [Fact]
    public void The_tag_list_keeps_one_entry_per_name_in_order()
    {
        var tags = new TagManager();
        tags.AddTag("Win");
        tags.AddTag("Lift");
        // The repeated name must neither add a second entry nor move the first, and removing an
        // absent name must change nothing.
        tags.AddTag("Win");
        tags.RemoveTag("Absent");
        Assert.Equal(["Win", "Lift"], tags.GetAllTags());
        tags.RemoveTag("Win");
        Assert.False(tags.IsTagValid("Win"));
        Assert.Equal(["Lift"], tags.GetAllTags());
    }

    private static (Rollway.Engine.Testing.EngineHarness, TextAnimationManager, Label) Counter(float frameDelta)
    {
        var harness = new Rollway.Engine.Testing.EngineHarness(frameDelta: frameDelta);
        harness.LoadScene("Text", _ => { });
        var manager = new GameObject("Text Animation").AddComponent<TextAnimationManager>();
        var label = new GameObject("Coins").AddComponent<Label>();
        return (harness, manager, label);
    }

    [Fact]
    public void Counting_shows_the_start_value_first_rounds_halves_to_even_and_ends_exactly_on_the_target()
    {
        // 0.125 s frames: counting 10 → 30 over 1 s passes through 12.5 (shown 12) and 13.5 is never hit, 17.5 shows 18.
        var (harness, manager, label) = Counter(0.125f);
        using (harness)
        {
            var shown = new List<string>();
            manager.CountNumber(label, 10, 30, 0f, 1f);
            // Each frame adds 20 × 0.125 = 2.5, so the target is reached on the ninth step; the
            // last three show that the count stays there. 0.125 is exact in binary, which keeps
            // 12.5 and 22.5 true halves.
            for (var i = 0; i < 12; i++)
            {
                harness.Step();
                shown.Add(label.Text);
            }
            Assert.Equal(["10", "12", "15", "18", "20", "22", "25", "28", "30", "30", "30", "30"], shown);
        }
    }

    [Fact]
    public void Counting_down_and_a_zero_duration_work_and_the_delay_is_waited_first()
    {
        var (harness, manager, label) = Counter(0.25f);
        using (harness)
        {
            label.Text = "150";
            // Two frames of 0.25 s use up the delay: the first still shows 150, and the second
            // jumps straight to 50 because there is no duration to count over.
            manager.CountNumber(label, 150, 50, 0.5f, 0f);
            harness.Step();
            Assert.Equal("150", label.Text);
            harness.Step();
            Assert.Equal("50", label.Text);

            manager.CountNumber(label, 40, 0, 0f, 1f);
            harness.Step(6);
            Assert.Equal("0", label.Text);
        }
    }

    [Fact]
    public void Typing_appends_one_character_per_share_of_the_duration_to_whatever_the_text_holds()
    {
        var (harness, manager, label) = Counter(0.05f);
        using (harness)
        {
            label.Text = "old";
            // Three characters share 0.3 s, so one is due every 0.1 s, or every two frames of 0.05
            // s, with the first on the first step.
            manager.TypeText(label, "abc", 0f, 0.3f);
            Assert.Equal("", label.Text);
            harness.Step();
            Assert.Equal("a", label.Text);
            // Changing the label in mid-animation shows that typing appends to the current text: a
            // version that rewrote the prefix would lose the exclamation mark.
            label.Text = "a!";
            harness.Step(2);
            Assert.Equal("a!b", label.Text);
            harness.Step(4);
            Assert.Equal("a!bc", label.Text);

            manager.TypeText(label, "", 0f, 1f);
            harness.Step(3);
            Assert.Equal("", label.Text);
        }
    }
}
