using System.Text;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Time;

namespace MapleLane.Engine.Platform;

/// <summary>One GET started by an <see cref="IHttp"/>; its result is set on the main thread.</summary>
public sealed class HttpRequest : IAsyncOperation
{
    Action<HttpRequest>? done;
    string? text;

    internal HttpRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>Null while running and after success; the reason otherwise.</summary>
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error == null;
    /// <summary>The HTTP status, 0 when no response came.</summary>
    public int StatusCode { get; private set; }
    /// <summary>The body after success; null otherwise or after <see cref="Release"/>.</summary>
    public byte[]? Bytes { get; private set; }
    /// <summary>The body read as UTF-8.</summary>
    public string? Text => text ??= Bytes == null ? null : Encoding.UTF8.GetString(Bytes);

    /// <summary>Calls <paramref name="action"/> once when the request completes (at once when it already has).</summary>
    public void OnDone(Action<HttpRequest> action)
    {
        if (IsDone) action(this);
        else done += action;
    }

    /// <summary>Drops the downloaded body.</summary>
    public void Release()
    {
        Bytes = null;
        text = null;
    }

    internal void Complete(int status, byte[]? bytes, string? error)
    {
        if (IsDone) return;
        StatusCode = status;
        Bytes = error == null ? bytes ?? [] : null;
        Error = error;
        IsDone = true;
        var callbacks = done;
        done = null;
        callbacks?.Invoke(this);
    }

    /// <summary>Only absolute https addresses are fetched; anything else is refused with a warning.</summary>
    internal static bool CheckAddress(string url, Logger log, out Uri uri, out string? error)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri!) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0)
        {
            error = null;
            return true;
        }
        error = "only https addresses are fetched";
        log.Warning($"http: refused '{url}': {error}");
        return false;
    }

    /// <summary>Completes on the main thread of <paramref name="ctx"/>, logging a failure.</summary>
    internal void Deliver(EngineContext ctx, int status, byte[]? bytes, string? error)
    {
        ctx.Post(() =>
        {
            if (error != null) ctx.Logger.Warning($"http: GET {Url} failed: {error}");
            Complete(status, bytes, error);
        });
    }
}
