/*
 * Checks that one Connect on a FirebaseHandler pays for one call: the LogEvent or SetScreen after
 * it is sent, and the next call sends nothing and warns. The manager's start-up is waited for
 * first, so a missing event cannot be blamed on Firebase being unready.
 */
using Rollway.Engine;
using Rollway.Game.Tests.Support;
using VelmoraAssets.Firebase;

namespace Rollway.Game.Tests.Analytics;

public sealed class FirebaseHandlerTests
{
    [Fact]
    public void A_connected_sender_is_used_for_one_call_and_a_call_without_one_warns()
    {
        using var services = new ServiceHarness();
        FirebaseHandler? handler = null;
        var manager = services.StartFirebase(more: _ => handler = new GameObject("ShopPanel").AddComponent<FirebaseHandler>());
        ServiceHarness.WaitForStartup(manager);
        var button = new GameObject("BuyButton");

        handler!.Connect(button);
        handler.LogEvent("shop_open");
        handler.LogEvent("shop_again");
        handler.Connect(button);
        handler.SetScreen("Shop");
        handler.SetScreen("ShopAgain");

        // Two Connects and four calls give two events: shop_again and ShopAgain came after their
        // connection was used up.
        Assert.Equal(["shop_open", "screen_view"], services.SentEvents);
        Assert.Contains("Logging Firebase event shop_open by BuyButton (GameObject)", services.Messages);
        Assert.Contains(services.Warnings, l => l.Text == "Logging Firebase Event through FirebaseHandler on ShopPanel requires a Connection to be Established first" && l.Context == "ShopPanel");
        Assert.Contains(services.Warnings, l => l.Text == "Setting Firebase Screen through FirebaseHandler on ShopPanel requires a Connection to be Established first");
        Assert.Null(handler.ConnectedObject);
    }
}
