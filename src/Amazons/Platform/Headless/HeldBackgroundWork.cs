namespace Amazons.Platform.Headless;

/// <summary>
/// Background work that waits until the test lets it run: <see cref="RunNext"/> runs the oldest
/// waiting piece on the calling thread, so a test decides when a search ends relative to the
/// frames and delays around it. Work whose token was cancelled meanwhile ends cancelled without
/// running.
/// </summary>
public sealed class HeldBackgroundWork : IBackgroundWork
{
    private readonly Queue<Action> _waiting = new();

    public int Waiting => _waiting.Count;

    /// <summary>The token of every piece of work started, oldest first.</summary>
    public List<CancellationToken> Tokens { get; } = new();

    public Task<T> Run<T>(Func<CancellationToken, T> work, CancellationToken token)
    {
        var done = new TaskCompletionSource<T>();
        Tokens.Add(token);
        _waiting.Enqueue(() =>
        {
            try
            {
                token.ThrowIfCancellationRequested();
                done.SetResult(work(token));
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                done.SetCanceled(token);
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>Runs the oldest waiting piece of work to its end; false when none waits.</summary>
    public bool RunNext()
    {
        if (_waiting.Count == 0)
            return false;
        _waiting.Dequeue()();
        return true;
    }
}
