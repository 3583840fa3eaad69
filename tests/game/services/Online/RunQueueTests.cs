using Kelvane.Game.Services.Online;

namespace Kelvane.Game.Tests.Services.Online;

public sealed class RunQueueTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-queue-").FullName;

    private string QueuePath => Path.Combine(_folder, RunQueue.FileName);

    private static RunSubmission Run(string id) => new(id, new string('a', 64), "Level 1", 4017, "level 1\ndt 0.016666668\n", "alice");

    private static void WaitFor(Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the queue did not get there in time");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Runs_the_server_did_not_answer_survive_a_restart_and_go_out_first_in_order_at_the_next_start()
    {
        int tries = 0;
        using (var offline = new RunQueue(QueuePath, (_, _) =>
        {
            Interlocked.Increment(ref tries);
            return Task.FromResult(OnlineResult<SubmitAnswer>.Fail(OnlineStatus.Unreachable, "connection refused"));
        }, TimeSpan.FromMilliseconds(10)))
        {
            offline.Add(Run("first"));
            offline.Add(Run("second"));
            WaitFor(() => Volatile.Read(ref tries) >= 2);
            Assert.Equal(2, offline.Count);
            Assert.Equal("connection refused", offline.LastFailure);
        }
        Assert.Equal(["first", "second"], RunQueue.Read(QueuePath).Select(r => r.Id));

        var sent = new List<string>();
        using var online = new RunQueue(QueuePath, (run, _) =>
        {
            lock (sent) sent.Add(run.Id);
            // A refusal is an answer too: the run leaves the queue.
            return Task.FromResult(run.Id == "first"
                ? OnlineResult<SubmitAnswer>.Done(new SubmitAnswer(12, 340, true, "981"))
                : OnlineResult<SubmitAnswer>.Fail(OnlineStatus.Refused, "time edited"));
        });
        WaitFor(() => online.Idle);
        Assert.Equal(["first", "second"], sent);
        Assert.True(online.TryTakeAnswer(out var run, out var answer));
        Assert.Equal(("first", 12, 340), (run.Id, answer.Value!.Rank, answer.Value.Of));
        Assert.True(online.TryTakeAnswer(out run, out answer));
        Assert.Equal(("second", OnlineStatus.Refused), (run.Id, answer.Status));
        Assert.Empty(RunQueue.Read(QueuePath));
    }

    [Fact]
    public async Task A_run_is_in_the_file_before_it_is_sent_and_a_quit_mid_send_keeps_it()
    {
        var sending = new TaskCompletionSource();
        var queue = new RunQueue(QueuePath, async (run, token) =>
        {
            Assert.Contains(RunQueue.Read(QueuePath), r => r.Id == run.Id);
            sending.TrySetResult();
            await Task.Delay(Timeout.Infinite, token);
            throw new InvalidOperationException("not reached");
        });
        queue.Add(Run("held"));
        await sending.Task.WaitAsync(TimeSpan.FromSeconds(20));
        // The send never ends by itself: the quit must not wait for it.
        queue.Dispose();
        Assert.Equal(["held"], RunQueue.Read(QueuePath).Select(r => r.Id));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_damaged_queue_file_is_moved_aside_and_the_queue_starts_empty(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(QueuePath)!);
        File.WriteAllText(QueuePath, text);
        Assert.Empty(RunQueue.Read(QueuePath));
        Assert.Equal(text, File.ReadAllText(QueuePath + ".damaged"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
