using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>The classic menu in a window as a player first meets it, with the free-coins gift (offered on a fresh install) closed.</summary>
internal static class ClassicMenuWindow
{
    public static void Reach(WindowHost host)
    {
        host.RunFrames(16);
        if (ClassicScene.LastScreens is { FreeCoinsPanel.ActiveSelf: true } screens)
        {
            screens.FreeCoinsClose.Press();
            host.RunFrames(2);
        }
    }
}
