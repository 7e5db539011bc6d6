using Quenlo.Essentials.UI;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>Window pictures wait for the panels that slide in to arrive (the slide runs on real frame times).</summary>
internal static class Slides
{
    public static void Settle(WindowHost host)
    {
        for (var frame = 0; frame < 600 && Array.Exists(EngineObject.FindObjectsOfType<UI_AutoAnim>(), s => s.IsSliding); frame++)
            host.Step();
    }
}
