using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// The loading screen's decoration: clouds drifting, the ball rolling in, the glasses hopping on it
/// and, when bound, the sun rays sweeping open. Positions are the pictures' local coordinates on the
/// loading screen's canvas.
/// </summary>
public sealed class LoadingAnim : Component
{
    public Image? SunRays { get; set; }

    public Transform? Cloud1 { get; set; }

    public Transform? Cloud2 { get; set; }

    public Transform? Cloud3 { get; set; }

    public Transform? Ball { get; set; }

    public Transform? Glasses { get; set; }

    protected override void Start()
    {
        Cloud1Anim();
        Cloud2Anim();
        Cloud3Anim();
        BallAnim();
        GlassesAnim();
    }

    public void Cloud1Anim() => Cloud1?.DoLocalMoveX(-391f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

    public void Cloud2Anim() => Cloud2?.DoLocalMoveX(-538f, 2f).SetEase(Ease.Linear);

    public void Cloud3Anim() => Cloud3?.DoLocalMoveX(540f, 2f).SetEase(Ease.Linear);

    public void BallAnim() => Ball?.DoLocalMoveX(328.5f, 2f).SetEase(Ease.Linear);

    public void GlassesAnim()
    {
        if (Glasses is null)
            return;
        Tweens.Sequence()
            .AppendInterval(2f)
            .Append(Glasses.DoLocalMoveY(-198f, 0.2f).SetEase(Ease.OutBack))
            .Append(Glasses.DoLocalMoveY(-194f, 0.1f).SetEase(Ease.Linear))
            .Append(Glasses.DoLocalMoveY(-206f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(Glasses);
    }

    public void FillAmountRays() => SunRays?.DoFillAmount(1f, 1f).SetEase(Ease.Linear);
}
