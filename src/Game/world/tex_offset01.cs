using System.Numerics;
using Rollway.Engine;

/// <summary>How <see cref="tex_offset01"/> moves its material's texture.</summary>
public enum ActionToPerform
{
    /// <summary>Steps the horizontal offset by a fixed amount at a fixed interval.</summary>
    StutterScroll = 0,

    /// <summary>Flips between two horizontal offsets (a texture holding two frames side by side).</summary>
    TextureOffsetLoop = 1,
}

/// <summary>
/// Animates the main texture offset of a material every frame: a stutter scroll (water, belts), or a
/// two-frame loop that flips the upper block between its two offsets while a lower block holds still.
/// Every surface sharing the material moves together.
/// </summary>
public sealed class tex_offset01 : Component
{
    public ActionToPerform action_ { get; set; } = ActionToPerform.StutterScroll;

    public Material? Direction_mat { get; set; }

    /// <summary>Seconds per step.</summary>
    public float timeStep_ { get; set; } = 0.1f;

    /// <summary>The offset changes by this over 20 per step.</summary>
    public float scrollSpeed { get; set; } = -0.15f;

    public float offset { get; set; }

    public float tmp { get; set; }

    public float firstOffset { get; set; }

    public float secondOffset { get; set; } = 0.5f;

    /// <summary>The upper half of the texture (vertical offset 0) rather than the lower (0.5).</summary>
    public bool UpperBlock { get; set; } = true;

    protected override void Update()
    {
        if (action_ == ActionToPerform.StutterScroll)
            Stutter();
        else
            Loop();
    }

    private void Stutter()
    {
        tmp += Time.DeltaTime;
        if (tmp < timeStep_)
            return;
        // Kept within one repeat of the texture: the same picture, and no precision lost over a long level.
        offset = MathUtil.Repeat(offset + scrollSpeed / 20f, 1f);
        SetOffset(new Vector2(offset, 0f));
        tmp = 0f;
    }

    private void Loop()
    {
        if (tmp >= 2f * timeStep_)
            tmp = 0f;
        tmp += Time.DeltaTime * 0.5f;
        if (tmp < timeStep_)
            SetOffset(UpperBlock ? new Vector2(firstOffset, 0f) : new Vector2(secondOffset, 0.5f));
        else if (tmp > timeStep_ && tmp <= 2f * timeStep_)
            SetOffset(UpperBlock ? new Vector2(secondOffset, 0f) : new Vector2(secondOffset, 0.5f));
    }

    private void SetOffset(Vector2 value)
    {
        if (Direction_mat is { } material)
            material.MainTextureOffset = value;
    }
}
