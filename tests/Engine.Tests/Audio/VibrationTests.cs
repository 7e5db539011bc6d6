/*
 * Checks that vibration requests to the runtime's device are counted, remembered in order, raised
 * as events and logged, while one of zero milliseconds leaves no trace.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Audio;

public sealed class VibrationTests
{
    [Fact]
    public void Vibration_requests_are_recorded_and_logged_and_empty_ones_ignored()
    {
        using var harness = new EngineHarness(_ => { });
        var heard = new List<long>();
        harness.Runtime.Device.Vibrator.Vibrated += heard.Add;

        harness.Runtime.Device.Vibrate(40);
        harness.Runtime.Device.Vibrate(0);
        harness.Runtime.Device.Vibrate(120);

        var vibrator = harness.Runtime.Device.Vibrator;
        // Three requests but a count of two: the zero in the middle was dropped.
        Assert.Equal(2, vibrator.Count);
        Assert.Equal(120, vibrator.LastMilliseconds);
        Assert.Equal([40L, 120L], vibrator.Recent);
        Assert.Equal([40L, 120L], heard);
        Assert.Contains("Vibrate 40 ms", harness.Messages);
    }
}
