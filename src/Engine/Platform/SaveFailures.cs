namespace Tumbletrail.Engine;

/// <summary>
/// The save health of one store. A store that cannot be written (a full disk, a read-only folder) is reported once,
/// again only when the reason changes, and once more when it works again; meanwhile its values stay in memory and
/// retries are spaced out, doubling from <see cref="FirstRetrySeconds"/> up to <see cref="MaxRetrySeconds"/> of
/// unscaled time.
/// </summary>
public sealed class SaveFailures(string what)
{
    public const float FirstRetrySeconds = 1f;
    public const float MaxRetrySeconds = 60f;

    private string? _reason;
    private float _delay;
    private float _retryAt;

    /// <summary>What is saved and where, as the log names it ("preferences to '…'").</summary>
    public string What { get; } = what;

    public bool IsFailing => _reason != null;

    /// <summary>Whether a save should be tried now: always while the store works; while it fails, once the wait is over.</summary>
    public bool ReadyToRetry => _reason == null || Time.UnscaledTime >= _retryAt;

    public void Failed(Exception e)
    {
        string reason = e.Message;
        if (reason != _reason)
            Debug.LogError($"could not save {What}: {reason}" + (_reason == null ? "; the values are kept in memory and saving is retried" : ""));
        _delay = _reason == null ? FirstRetrySeconds : Math.Min(_delay * 2f, MaxRetrySeconds);
        _reason = reason;
        _retryAt = Time.UnscaledTime + _delay;
    }

    public void Succeeded()
    {
        if (_reason == null) return;
        _reason = null;
        Debug.Log($"saved {What} again");
    }
}
