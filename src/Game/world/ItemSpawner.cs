using System.Collections;
using System.Numerics;
using Rollway.Engine;

/// <summary>
/// The screen effect of coins bursting out of a point and flying into the coin counter: on the win
/// screen, after the 2x reward, after a ball bought with coins and after the 500-coin gift. It only
/// shows coins; the totals live elsewhere.
/// </summary>
public sealed class ItemSpawner : Component
{
    public enum SpawnStates
    {
        FreeHand = 0,
        Circle = 1,
        FireRound = 2,
    }

    /// <summary>One coin effect, set up by the designer.</summary>
    [CopyWithTemplate]
    public sealed class Item
    {
        public SpawnStates spanState { get; set; }

        /// <summary>Where the coins fly at the end (the coin counter).</summary>
        public Transform? target { get; set; }

        /// <summary>The UI element the coin copies are created under.</summary>
        public Transform? InitParent { get; set; }

        /// <summary>Where the coins appear.</summary>
        public Transform? InitPosition { get; set; }

        /// <summary>The coin image that is copied.</summary>
        public GameObject? _coinTemplate { get; set; }

        /// <summary>Progress (0..1) of the burst over normalised time.</summary>
        public Curve _SpreadCurve { get; set; } = Curve.Linear();

        /// <summary>Progress (0..1) of the flight to <see cref="target"/> over normalised time.</summary>
        public Curve _EndCurve { get; set; } = Curve.Linear();

        public float StartDelay { get; set; }

        /// <summary>Radius of the burst, in the units of the UI positions.</summary>
        public float SpreadRange { get; set; }

        public float SpreadDuration { get; set; }

        public float DelayAfterSpread { get; set; }

        public float EndDuration { get; set; }

        /// <summary>Number of coin copies.</summary>
        public int CashLimit { get; set; }

        /// <summary>Fired when the burst and the pause after it are over.</summary>
        public GameEvent OnComplete { get; set; } = new();
    }

    public Item WinCashItem { get; set; } = new();

    public Item Win2XCashItem { get; set; } = new();

    public Item BallPurchaseCashItem { get; set; } = new();

    public Item _500CashShopItem { get; set; } = new();

    public void ShowWinCash() => ShowCash(WinCashItem);

    public void ShowWin2XCash() => ShowCash(Win2XCashItem);

    public void BallPurchaseItem() => ShowCash(BallPurchaseCashItem);

    public void _500CashItem() => ShowCash(_500CashShopItem);

    /// <summary>Coins of the effects still on their way (their start delay included).</summary>
    public int CoinsInFlight { get; private set; }

    /// <summary>Runs the coin effect of <paramref name="item"/>; several effects may run at once.</summary>
    public void ShowCash(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var start = item.InitPosition != null ? item.InitPosition.Position.XY() : Vector2.Zero;
        var count = Math.Max(0, item.CashLimit);
        if (count > 0 && (item._coinTemplate == null || item.InitPosition == null))
        {
            Log.Warning("A coin effect has no coin template or start point; it shows no coins", this);
            count = 0;
        }
        switch (item.spanState)
        {
            case SpawnStates.FreeHand:
                for (var k = 0; k < count; k++)
                    Spawn(item, start, start + RandomInDisc() * item.SpreadRange);
                StartCoroutine(Completion(item));
                break;
            case SpawnStates.Circle:
                var theta = 0f;
                for (var k = 0; k < count; k++)
                {
                    Spawn(item, start, start + Around(theta) * item.SpreadRange);
                    theta += 2f * MathF.PI / count;
                }
                StartCoroutine(Completion(item));
                break;
            default:
                StartCoroutine(FireRound(item, start, count));
                break;
        }
    }

    /// <summary>The circle's points, one coin per frame; the completion wait starts the frame after the last.</summary>
    private IEnumerator FireRound(Item item, Vector2 start, int count)
    {
        var theta = 0f;
        for (var k = 0; k < count; k++)
        {
            Spawn(item, start, start + Around(theta) * item.SpreadRange);
            theta += 2f * MathF.PI / count;
            yield return null;
        }
        yield return Completion(item);
    }

    private static IEnumerator Completion(Item item)
    {
        yield return new WaitForSeconds(item.StartDelay + item.SpreadDuration + item.DelayAfterSpread);
        item.OnComplete.Invoke();
    }

    private void Spawn(Item item, Vector2 start, Vector2 end)
    {
        var coin = Instantiate(item._coinTemplate!, item.InitParent);
        Place(coin.Transform, start);
        CoinsInFlight++;
        StartCoroutine(Landing(Flight(item, coin, start, end)));
    }

    /// <summary>Runs a coin's flight and counts it landed however the flight ends.</summary>
    private IEnumerator Landing(IEnumerator flight)
    {
        yield return flight;
        CoinsInFlight--;
    }

    private IEnumerator Flight(Item item, GameObject coin, Vector2 start, Vector2 end)
    {
        coin.SetActive(false);
        yield return new WaitForSeconds(item.StartDelay);
        if (coin == null)
            yield break;
        coin.SetActive(true);

        var t = 0f;
        while (t < item.SpreadDuration && coin != null)
        {
            t += Time.DeltaTime;
            Place(coin.Transform, start + (end - start) * MathUtil.Clamp01(item._SpreadCurve.Evaluate(t / item.SpreadDuration)));
            yield return null;
        }
        yield return new WaitForSeconds(item.DelayAfterSpread);
        if (coin == null)
            yield break;

        var from = coin.Transform.Position.XY();
        var to = item.target != null ? item.target.Position.XY() : from;
        t = 0f;
        while (t < item.EndDuration && coin != null)
        {
            t += Time.DeltaTime;
            Place(coin.Transform, from + (to - from) * MathUtil.Clamp01(item._EndCurve.Evaluate(t / item.EndDuration)));
            yield return null;
        }
        Destroy(coin);
    }

    private Vector2 RandomInDisc()
    {
        // Square root of the radius draw: points spread evenly over the disc, not crowded at its centre.
        var r = MathF.Sqrt(Random.NextFloat());
        var angle = Random.NextFloat() * 2f * MathF.PI;
        return Around(angle) * r;
    }

    private static Vector2 Around(float theta) => new(MathF.Cos(theta), MathF.Sin(theta));

    /// <summary>Coins sit on the screen layer at z = 0.</summary>
    private static void Place(Transform coin, Vector2 position) => coin.Position = new Vector3(position, 0f);
}
