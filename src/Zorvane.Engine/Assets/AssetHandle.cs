using System.Runtime.CompilerServices;

namespace Zorvane.Engine;

public enum AssetStatus { None, Succeeded, Failed }

/// <summary>
/// The state of one asynchronous catalogue operation (a load or an instantiation). It completes once, in the
/// main-thread phase of a later frame; a key the catalogue does not know is the one exception: the handle comes back
/// already failed (<see cref="IsDone"/> true at once) so the caller can fall back on the spot.
/// </summary>
public abstract class AssetHandle
{
    private protected AssetHandle(AssetCatalog catalog, string key, bool isInstantiation)
    {
        Catalog = catalog;
        Key = key;
        IsInstantiation = isInstantiation;
    }

    internal AssetCatalog Catalog { get; }

    /// <summary>The key the operation was asked for.</summary>
    public string Key { get; }

    /// <summary>True for <see cref="AssetCatalog.InstantiateAsync(string, Transform?, bool)"/> handles.</summary>
    public bool IsInstantiation { get; }

    public bool IsDone { get; private protected set; }

    public AssetStatus Status { get; private protected set; }

    /// <summary>The failure's text when <see cref="Status"/> is Failed; null otherwise.</summary>
    public string? Error { get; private protected set; }

    /// <summary>True when the key was not in the catalogue: the handle failed inside the call.</summary>
    public bool KeyRejected { get; private protected set; }

    /// <summary>False once the handle was released.</summary>
    public bool IsValid { get; internal set; } = true;

    /// <summary>The result as an object (the asset, or the new instance).</summary>
    public abstract object? ResultObject { get; }

    internal abstract void Finish(AssetStatus status, object? result, string? error);

    internal abstract void Cancel();
}

/// <summary>An asynchronous catalogue operation with a typed result. Awaiting it gives <see cref="Result"/>
/// (null after a failure; awaiting never throws).</summary>
public sealed class AssetHandle<T> : AssetHandle where T : class
{
    private readonly TaskCompletionSource<T?> _tcs = new();
    private List<Action<AssetHandle<T>>>? _callbacks;
    private List<Action>? _continuations;

    internal AssetHandle(AssetCatalog catalog, string key, bool isInstantiation) : base(catalog, key, isInstantiation) { }

    /// <summary>The loaded asset or the new instance; null until done, and after a failure.</summary>
    public T? Result { get; private set; }

    public override object? ResultObject => Result;

    /// <summary>Completes with <see cref="Result"/> when the handle is done; never faults. For combinators; awaiting the
    /// handle itself is preferred (see <see cref="GetAwaiter"/>).</summary>
    public Task<T?> Task => _tcs.Task;

    /// <summary>Awaiting the handle resumes the awaiting code inline when the handle completes, i.e. in the main-thread
    /// phase of the world's frame, whatever context the awaiting code started in. A rejected key (already done) does not
    /// suspend at all.</summary>
    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly AssetHandle<T> _handle;

        internal Awaiter(AssetHandle<T> handle) => _handle = handle;

        public bool IsCompleted => _handle.IsDone;

        public T? GetResult() => _handle.Result;

        public void OnCompleted(Action continuation)
        {
            if (_handle.IsDone) continuation();
            else (_handle._continuations ??= new()).Add(continuation);
        }
    }

    /// <summary>
    /// Called once when the operation completes, success or failure. A callback added to a handle that is already done
    /// is called in the main-thread phase of the next frame, never inside the subscription.
    /// </summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (IsDone) Catalog.CallLater(this, value);
            else (_callbacks ??= new()).Add(value);
        }
        remove => _callbacks?.Remove(value);
    }

    internal void Reject(string error)
    {
        KeyRejected = true;
        IsDone = true;
        Status = AssetStatus.Failed;
        Error = error;
        _tcs.TrySetResult(null);
    }

    internal override void Finish(AssetStatus status, object? result, string? error)
    {
        if (IsDone) return;
        IsDone = true;
        Status = status;
        Result = status == AssetStatus.Succeeded ? (T?)result : null;
        Error = error;
        List<Action<AssetHandle<T>>>? callbacks = _callbacks;
        _callbacks = null;
        if (callbacks is not null)
        {
            foreach (Action<AssetHandle<T>> cb in callbacks) Catalog.Invoke(this, cb);
        }
        // Awaiting code resumes inline here: this is the main-thread phase of the frame.
        RunContinuations();
        _tcs.TrySetResult(Result);
    }

    private void RunContinuations()
    {
        List<Action>? continuations = _continuations;
        _continuations = null;
        if (continuations is null) return;
        foreach (Action c in continuations) c();
    }

    /// <summary>Ends a pending handle without calling its callbacks (it was released first).</summary>
    internal override void Cancel()
    {
        if (IsDone) return;
        IsDone = true;
        Status = AssetStatus.Failed;
        Error = $"The handle for '{Key}' was released before it completed.";
        _callbacks = null;
        RunContinuations();
        _tcs.TrySetResult(null);
    }
}
