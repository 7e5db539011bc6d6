/*
 * Tests cloud messaging through its static events: the registration token, which arrives after a
 * latency of engine time, and messages pushed in with Deliver. The token belongs to the data
 * directory, so a second harness opened on the same directory must show the same one.
 */
using Rollway.Sdk.Messaging;

namespace Rollway.Sdk.Tests.Messaging;

public sealed class MessagingTests
{
    [Fact]
    public void The_token_arrives_on_a_worker_thread_after_the_registration_latency_and_stays_the_same_for_the_installation()
    {
        var directory = Directory.CreateTempSubdirectory("rollway-messaging-").FullName;
        string first;
        using (var game = new SandboxHarness(directory))
        {
            game.Sandbox.Messaging.RegistrationLatencySeconds = 1;
            // TrySetResult keeps the first token and ignores later ones, so a repeated event could
            // not throw inside the handler.
            var received = new TaskCompletionSource<(string Token, bool Pooled)>();
            CloudMessaging.TokenReceived += (_, e) => received.TrySetResult((e.Token, Thread.CurrentThread.IsThreadPoolThread));

            // 0.9 seconds is short of the latency of 1; the next 0.2 makes 1.1 and lets the token
            // through.
            game.Harness.StepSeconds(0.9f);
            Assert.False(received.Task.IsCompleted);
            game.Harness.StepSeconds(0.2f);
            var (token, pooled) = SandboxHarness.Wait(received.Task);
            Assert.True(pooled);
            Assert.Equal(64, token.Length);
            first = token;
        }
        using (var again = new SandboxHarness(directory))
            Assert.Equal(first, again.Sandbox.Messaging.Token);
        Directory.Delete(directory, true);
    }

    [Fact]
    public void Delivered_messages_reach_every_message_handler_and_a_removed_handler_gets_none()
    {
        using var game = new SandboxHarness();
        var senders = new List<string>();
        EventHandler<MessageReceivedEventArgs> handler = (_, e) =>
        {
            lock (senders)
                senders.Add(e.Message.From);
        };
        CloudMessaging.MessageReceived += handler;
        // The delivery has to finish before the handler is removed, or "news" might find no
        // handler.
        SandboxHarness.Wait(game.Sandbox.Messaging.Deliver("news"));
        CloudMessaging.MessageReceived -= handler;
        SandboxHarness.Wait(game.Sandbox.Messaging.Deliver("ignored"));

        Assert.Equal(["news"], senders);
    }
}
