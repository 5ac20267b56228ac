namespace Amazons.Platform;

/// <summary>
/// Runs work off the frame thread. The work gets the token it was started with and should stop
/// soon after it is cancelled, by throwing <see cref="OperationCanceledException"/>.
/// </summary>
public interface IBackgroundWork
{
    Task<T> Run<T>(Func<CancellationToken, T> work, CancellationToken token);
}

/// <summary>The desktop's: the work runs on the thread pool.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    public Task<T> Run<T>(Func<CancellationToken, T> work, CancellationToken token) => Task.Run(() => work(token), token);
}
