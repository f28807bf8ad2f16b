namespace MapleLane.Engine.Platform;

/// <summary>Limits of one download: the largest body accepted and how long the whole request may take.</summary>
public sealed record HttpLimits(long MaxBytes = HttpLimits.DefaultMaxBytes, float TimeoutSeconds = HttpLimits.DefaultTimeoutSeconds)
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    public const float DefaultTimeoutSeconds = 15f;
    public static readonly HttpLimits Default = new();
}

/// <summary>
/// Downloads over HTTPS. Every request completes on the main thread of the calling context (at the start of a later
/// frame), successful or not: addresses that are not https, bodies over the size cap, time-outs and HTTP errors
/// complete as failures with a log line.
/// </summary>
public interface IHttp
{
    /// <summary>Starts a GET; call on the main thread. Wait for it with <c>Wait.For(request)</c> or <see cref="HttpRequest.OnDone"/>.</summary>
    HttpRequest Get(string url, HttpLimits? limits = null);
}
