/*
 * Checks the two directions of HostBridge: Call sends commands out to the host activity, while
 * Deliver and Post bring callbacks in to the scene object named AndroidManager. RecordingHost and
 * Manager stand at the two ends and record what arrives or throw on request. Failures on either
 * side must be logged and not reach the caller. The bridge is static, so it is reset before and
 * after each test.
 */
using Kelvane.Platform.Tests.Files;

namespace Kelvane.Platform.Tests.Host;

public class HostBridgeTests : IDisposable
{
    public HostBridgeTests() => HostBridge.Reset();

    public void Dispose() => HostBridge.Reset();

    private sealed class RecordingHost : IHostActivity
    {
        public readonly List<(string, string)> Commands = new();
        public bool Throw;

        public void onEvent(string command, string argument)
        {
            if (Throw) throw new InvalidOperationException("host broke");
            Commands.Add((command, argument));
        }
    }

    private sealed class Manager : Component
    {
        public readonly List<string> NetStates = new();

        /// <summary>
        /// The callback is found by its method name, so renaming this method breaks the tests that
        /// deliver "CallBackNetState".
        /// </summary>
        public void CallBackNetState(string state) => NetStates.Add(state);

        /// <summary>
        /// Puts the payload into the message, so the log line shows that the argument arrived
        /// before the failure.
        /// </summary>
        public void BackUmengData(string payload) => throw new FormatException("bad payload " + payload);
    }

    [Fact]
    public void Commands_reach_the_host_verbatim()
    {
        var host = new RecordingHost();
        HostBridge.Activity = host;
        HostBridge.Call("ShowAds", "kelv");
        // The zero character at the end belongs to the command and must reach the host untrimmed.
        HostBridge.Call("SubmitScoreAuto\0", "120");
        Assert.Equal(new[] { ("ShowAds", "kelv"), ("SubmitScoreAuto\0", "120") }, host.Commands);
    }

    [Fact]
    public void Without_a_host_commands_are_logged_and_dropped()
    {
        using var log = new LogCapture();
        HostBridge.Call("MoreGame", "kelv");
        Assert.True(log.Contains("dropped command \"MoreGame\""));
    }

    [Fact]
    public void A_failing_host_is_logged_and_the_game_goes_on()
    {
        HostBridge.Activity = new RecordingHost { Throw = true };
        using var log = new LogCapture();
        // The test also fails if the host's exception gets out of this call.
        HostBridge.Call("FeedBack", "kelv");
        Assert.True(log.Contains("host broke"));
    }

    [Fact]
    public void Callbacks_arrive_as_messages_on_the_android_manager()
    {
        new Engine();
        var manager = new SceneObject("AndroidManager").AddComponent<Manager>();
        Assert.True(HostBridge.Deliver("CallBackNetState", "0"));
        Assert.Equal(new[] { "0" }, manager.NetStates);
    }

    [Fact]
    public void A_callback_without_its_receiver_object_is_logged()
    {
        new Engine();
        // The component could handle the callback, but it sits on an object with another name;
        // only the name AndroidManager is addressed.
        new SceneObject("SomethingElse").AddComponent<Manager>();
        using var log = new LogCapture();
        Assert.False(HostBridge.Deliver("CallBackNetState", "1"));
        Assert.True(log.Contains("no scene object \"AndroidManager\""));
    }

    [Fact]
    public void A_callback_nobody_handles_or_that_throws_is_logged()
    {
        new Engine();
        new SceneObject("AndroidManager").AddComponent<Manager>();
        using var log = new LogCapture();
        // False covers both cases: no method of that name, and a method that was found but threw.
        Assert.False(HostBridge.Deliver("NoSuchCallback", "x"));
        Assert.False(HostBridge.Deliver("BackUmengData", "y"));
        Assert.True(log.Contains("bad payload y"));
    }

    [Fact]
    public void Posted_callbacks_wait_for_the_main_thread_and_keep_their_order()
    {
        new Engine();
        var manager = new SceneObject("AndroidManager").AddComponent<Manager>();
        var poster = new Thread(() =>
        {
            HostBridge.Post("CallBackNetState", "1");
            HostBridge.Post("CallBackNetState", "0");
        });
        poster.Start();
        // Once the thread has ended both callbacks are queued, so the empty list below proves that
        // posting alone delivers nothing.
        poster.Join();
        Assert.Empty(manager.NetStates);
        Assert.Equal(2, HostBridge.DeliverPending());
        Assert.Equal(new[] { "1", "0" }, manager.NetStates);
        // The first call emptied the queue, so no callback is delivered twice.
        Assert.Equal(0, HostBridge.DeliverPending());
    }
}
