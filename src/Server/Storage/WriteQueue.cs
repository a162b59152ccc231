using System.Data.Common;
using System.Threading.Channels;

namespace Trenchline.Server.Storage;

/// <summary>
/// Runs every write on one connection, in batches: the writes waiting when a batch starts share one transaction
/// and one commit (each inside its own savepoint, so one refused write does not undo the others), and each
/// caller's task completes only after that commit. Concurrent posts thus pay for one disk sync together.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<Job> _jobs = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqlDialect _dialect;
    private readonly Task _loop;
    private DbConnection? _connection;

    public WriteQueue(SqlDialect dialect)
    {
        _dialect = dialect;
        _loop = Task.Run(Loop);
    }

    /// <summary>Batches committed so far (tests, benchmarks).</summary>
    public long Commits { get; private set; }

    /// <summary>Queues a write; the task ends after the commit that holds it, or with the write's exception.</summary>
    public Task<T> Run<T>(Func<DbConnection, DbTransaction, Task<T>> write)
    {
        var job = new Job<T>(write);
        if (!_jobs.Writer.TryWrite(job)) throw new ObjectDisposedException(nameof(WriteQueue));
        return job.Completion.Task;
    }

    private async Task Loop()
    {
        var batch = new List<Job>();
        while (await _jobs.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _jobs.Reader.TryRead(out var job)) batch.Add(job);
            if (batch.Count == 0) continue;
            try
            {
                _connection ??= await _dialect.OpenWriterAsync();
                await RunBatch(_connection, batch);
            }
            catch (Exception ex)
            {
                // the commit itself failed (disk full, connection lost): nothing of the batch is stored
                foreach (var j in batch) j.Fail(ex);
                if (_connection is not null) { await _connection.DisposeAsync(); _connection = null; }
            }
        }
    }

    private async Task RunBatch(DbConnection c, List<Job> batch)
    {
        await using var tx = await c.BeginTransactionAsync();
        var done = new List<Job>(batch.Count);
        for (int i = 0; i < batch.Count; i++)
        {
            var job = batch[i];
            await Sql.Execute(c, tx, "SAVEPOINT w");
            try
            {
                await job.Execute(c, tx);
                await Sql.Execute(c, tx, "RELEASE SAVEPOINT w");
                done.Add(job);
            }
            catch (Exception ex)
            {
                await Sql.Execute(c, tx, "ROLLBACK TO SAVEPOINT w");
                await Sql.Execute(c, tx, "RELEASE SAVEPOINT w");
                job.Fail(ex);
            }
        }
        await tx.CommitAsync();
        Commits++;
        foreach (var j in done) j.Succeed();
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await _loop;
        if (_connection is not null) await _connection.DisposeAsync();
    }

    private abstract class Job
    {
        public abstract Task Execute(DbConnection c, DbTransaction tx);
        public abstract void Succeed();
        public abstract void Fail(Exception ex);
    }

    private sealed class Job<T> : Job
    {
        private readonly Func<DbConnection, DbTransaction, Task<T>> _write;
        private T? _result;

        public Job(Func<DbConnection, DbTransaction, Task<T>> write) => _write = write;

        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override async Task Execute(DbConnection c, DbTransaction tx) => _result = await _write(c, tx);
        public override void Succeed() => Completion.TrySetResult(_result!);
        public override void Fail(Exception ex) => Completion.TrySetException(ex);
    }
}
