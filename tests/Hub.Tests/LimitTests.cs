/*
 * Sends the hub messages that are malformed, too early, too large or too many, and checks that
 * they are dropped without harm to what follows. The usual pattern is a good message sent after
 * the bad one on the same socket: a socket is read in order, so when the good one arrives the bad
 * one has been dealt with, and the recorded messages and warnings can be checked without a delay.
 * LogCapture starts before the hub wherever warnings are checked.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Plinth;
using Plinth.Hub;
using Plinth.Hubs;

namespace HubTests;

public class LimitTests
{
    /// <summary>
    /// Each row pairs a text with a part of the warning it must cause. The rows go from broken JSON
    /// and wrong outer types to bad fields and bad hub commands. Some are less plain: a repeated
    /// "message" key and fifty nested arrays count as malformed, a name of forty letters is not
    /// valid, and 1e400 is a number but fits no integer.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not json at all", "malformed" },
        { "{\"message\":\"act\",", "malformed" },
        { "[1,2,3]", "not a JSON object" },
        { "\"act\"", "not a JSON object" },
        { "{\"message\":5,\"serverTime\":1}", "valid \"message\"" },
        { "{\"message\":\"\",\"serverTime\":1}", "valid \"message\"" },
        { "{\"message\":\"" + new string('a', 40) + "\",\"serverTime\":1}", "valid \"message\"" },
        { "{\"message\":\"act\"}", "integer \"serverTime\"" },
        { "{\"message\":\"act\",\"serverTime\":\"12\"}", "integer \"serverTime\"" },
        { "{\"message\":\"act\",\"serverTime\":1.5}", "integer \"serverTime\"" },
        { "{\"message\":\"act\",\"serverTime\":1e400}", "integer \"serverTime\"" },
        { "{\"message\":\"act\",\"message\":\"home\",\"serverTime\":1}", "malformed" },
        { "{\"a\":" + string.Concat(Enumerable.Repeat("[", 50)) + string.Concat(Enumerable.Repeat("]", 50)) + "}", "malformed" },
        { "{\"hub\":\"launch\"}", "unknown hub message" },
        { "{\"hub\":7}", "unknown hub message" },
        { "{\"hub\":\"ping\",\"id\":\"x\",\"t\":1}", "ping without" },
        { "{\"hub\":\"hello\",\"uid\":\"../../etc\",\"nickname\":\"x\"}", "without a valid uid" },
        { "{\"hub\":\"hello\",\"uid\":\"short\",\"nickname\":\"x\"}", "without a valid uid" },
        { "{\"hub\":\"hello\",\"uid\":\"uid-ann-0001\",\"nickname\":\"x\"}", "said hello twice" },
    };

    /// <summary>
    /// Runs once for each row. The phone has already said hello as uid-ann-0001, which is why the
    /// last row, a correct hello by itself, counts as a second one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_message_is_ignored_with_a_warning_and_the_phone_stays_connected(string text, string warning)
    {
        using var log = LogCapture.Start();
        await using var hub = await TestHub.StartAsync();
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            await phone.SendTextAsync(text);
            await phone.RequestAsync("act", 42);
            hub.WaitForMessage(id, "act");
            // The single message is the good "act"; nothing of the bad text reached the game.
            Assert.Single(hub.Messages);
            Assert.Contains(log.Warnings, w => w.Contains(warning));
            Assert.Equal(WebSocketState.Open, phone.State);
            // Bad input from a phone is a warning and must not be logged as an error.
            Assert.Empty(log.Errors);
        }
    }

    [Fact]
    public async Task A_phone_repeating_bad_messages_costs_one_line_per_kind_and_one_summary_of_the_rest()
    {
        using var log = LogCapture.Start();
        // Disposed by hand further down, since the summaries of repeated warnings are written at
        // that point.
        var hub = await TestHub.StartAsync();
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            // The two kinds alternate, so the count must be kept for each kind. Of ten, the first
            // is written out and the other nine are summed up. With the hello and the closing
            // "act" this makes 22 messages, below the 30 a second at which they would be dropped
            // for their rate.
            for (int i = 0; i < 10; i++)
            {
                await phone.SendTextAsync("not json");
                await phone.SendTextAsync("[1]");
            }
            // Once this arrives, all twenty bad messages have been read and the hub may be
            // disposed.
            await phone.RequestAsync("act", 42);
            hub.WaitForMessage(id, "act");
        }
        await hub.DisposeAsync();
        // The warnings are sorted before comparing, so the order in which they were written does
        // not matter.
        Assert.Equal(
            [
                "Also 9 more time(s) within 60 s: a phone sent a malformed message.",
                "Also 9 more time(s) within 60 s: a phone sent something that is not a JSON object.",
                $"Phone {id} sent a malformed message; ignored (JsonReaderException).",
                $"Phone {id} sent something that is not a JSON object; ignored.",
            ],
            log.Warnings.Where(w => w.Contains("JSON", StringComparison.Ordinal) || w.Contains("malformed", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_game_message_before_the_hello_is_ignored()
    {
        using var log = LogCapture.Start();
        await using var hub = await TestHub.StartAsync();
        await using var phone = await hub.PhoneAsync();
        await phone.RequestAsync("act", 1);
        // The early message did not spoil the connection: the hello is accepted on the same
        // socket.
        int id = await phone.HelloAsync("uid-ann-0001", "Ann");
        await phone.RequestAsync("home", 2);
        hub.WaitForMessage(id, "home");
        // Had the early "act" been kept for later, there would be two messages here.
        Assert.Single(hub.Messages);
        Assert.Contains(log.Warnings, w => w.Contains("before its hello"));
    }

    [Fact]
    public async Task Only_message_and_serverTime_reach_the_game()
    {
        await using var hub = await TestHub.StartAsync();
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            await phone.SendTextAsync("""{"message":"act","serverTime":77,"type":"menu","extra":{"deep":[1,2]}}""");
            var m = hub.WaitForMessage(id, "act");
            // The whole message is compared with one built from the two values, although the phone
            // also sent "type" and a nested "extra".
            Assert.Equal(new ControllerMessage(77, "act"), m);
        }
    }

    [Theory]
    [InlineData(HubServer.MAX_MESSAGE_BYTES + 1)]
    [InlineData(64 * 1024)]
    public async Task An_oversize_message_is_dropped_and_the_phone_stays_connected(int bytes)
    {
        using var log = LogCapture.Start();
        await using var hub = await TestHub.StartAsync();
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            // The frame around the filler is 41 characters, all ASCII and so one byte each. For
            // 65536 bytes the filler is 65495 letters.
            string filler = new('x', bytes - """{"message":"act","serverTime":1,"pad":""}""".Length);
            await phone.SendTextAsync($$"""{"message":"act","serverTime":1,"pad":"{{filler}}"}""");
            // Ten bytes are far below the size limit, so this one is dropped for being binary.
            await phone.SendBinaryAsync(new byte[10]);
            await phone.RequestAsync("home", 2);
            hub.WaitForMessage(id, "home");
            // The oversize text is valid JSON with a valid message and serverTime, so its size is
            // the reason it is missing.
            Assert.DoesNotContain(hub.Messages, m => m.Message.message == "act");
            Assert.Contains(log.Warnings, w => w.Contains($"over {HubServer.MAX_MESSAGE_BYTES} bytes"));
            Assert.Contains(log.Warnings, w => w.Contains("binary"));
        }
    }

    [Fact]
    public async Task A_message_of_exactly_the_limit_passes()
    {
        await using var hub = await TestHub.StartAsync();
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            // The same sum without the extra byte: a message that is exactly as large as the limit
            // is still accepted.
            string filler = new('x', HubServer.MAX_MESSAGE_BYTES - """{"message":"act","serverTime":1,"pad":""}""".Length);
            await phone.SendTextAsync($$"""{"message":"act","serverTime":1,"pad":"{{filler}}"}""");
            hub.WaitForMessage(id, "act");
        }
    }

    [Fact]
    public async Task A_flooding_phone_loses_the_excess_but_stays_connected_and_is_heard_again_later()
    {
        using var log = LogCapture.Start();
        await using var hub = await TestHub.StartAsync();
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "Ann");
        await using (phone)
        {
            // Far more than the 30 a second that are heard, so some are dropped even if sending
            // takes a few seconds.
            const int sent = 200;
            for (int i = 0; i < sent; i++) await phone.RequestAsync("act", i);
            // A socket is read in order: by the first drop, the messages before it have all been raised.
            Assert.True(Wait.Until(() => log.Warnings.Any(w => w.Contains("more than 30 messages a second"))));
            int heard = hub.Messages.Count;
            // The hello may count in the same second as the flood.
            Assert.InRange(heard, HubServer.MAX_MESSAGES_PER_SECOND - 1, sent - 1);

            // Later (a fresh second), requests are heard again.
            bool back = false;
            // A try may still fall into the second of the flood and be dropped, so up to thirty
            // are made, each with a short wait before the next.
            for (int i = 0; i < 30 && !back; i++)
            {
                await phone.RequestAsync("home", 1000 + i);
                back = Wait.Until(() => hub.Messages.Any(m => m.Message.message == "home"), tries: 20);
            }
            Assert.True(back, "the phone was never heard again after flooding");
            Assert.Equal(WebSocketState.Open, phone.State);
        }
    }

    [Fact]
    public async Task A_phone_that_leaves_before_its_hello_raises_no_device_event()
    {
        await using var hub = await TestHub.StartAsync();
        // Connects and goes away again without a hello.
        await (await hub.PhoneAsync()).DisposeAsync();
        var (phone, _) = await hub.JoinAsync("uid-ann-0001", "Ann");
        // The one event belongs to Ann, and its id 1 shows that the earlier connection used up no
        // id.
        await using (phone) Assert.Equal(["connect 1"], hub.Events);
    }
}
