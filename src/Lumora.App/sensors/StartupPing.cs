using System.Collections;
using System.Globalization;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The one-shot start-up ping: an HTTP GET to the maker's endpoint, whose host is a setting. The
/// request runs on the HTTP client's own tasks; the routine only looks at it between frames, so a slow
/// or dead endpoint never holds up a frame.
/// </summary>
public static class StartupPing
{
    public const string PathAndQueryStart = "/wp-admin/admin-ajax.php";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);
    /// <summary>A reply longer than this is not a reply to a ping; it is refused rather than read.</summary>
    const int MaxReplyBytes = 64 * 1024;

    /// <summary>
    /// The address of the ping for a host ("example.org", "example.org:8080" or a full
    /// "http://host:port"); null when no host is set or it does not make an address.
    /// </summary>
    public static Uri? Address(string? host, DateTime localNow)
    {
        if (string.IsNullOrWhiteSpace(host)) return null;
        var root = host.Trim().TrimEnd('/');
        if (!root.Contains("://", StringComparison.Ordinal)) root = "https://" + root;
        var text = root + PathAndQueryStart
            + "?action=life_weakup"
            + "&user_login="
            + "&host_timestamp=" + localNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            + "&version=LIFE";
        // The client escapes what needs escaping (the space of the time stamp).
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;
    }

    /// <summary>The ping as a routine: sends once, waits for the answer between frames, logs what came back.</summary>
    public static IEnumerator Run(string? host)
    {
        if (string.IsNullOrWhiteSpace(host))
        {
            Log.Info("No start-up ping host is set; no ping is sent.");
            yield break;
        }
        var uri = Address(host, Clock.LocalNow);
        if (uri == null)
        {
            Log.Error($"The start-up ping host \"{host}\" does not make a web address; no ping is sent.");
            yield break;
        }
        Log.Warning(uri.AbsoluteUri);
        // A redirect is not followed: the ping goes to the host the settings name and nowhere else.
        var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout, MaxResponseContentBufferSize = MaxReplyBytes };
        var request = Send(client, uri);
        yield return new WaitUntil(() => request.IsCompleted);
        client.Dispose();
        var (ok, text) = request.Result;
        // The reply and the reason phrase come from a web server: escaped and cut, they cannot forge log lines.
        if (ok) Log.Warning(LogText.Outside(text));
        else Log.Error(LogText.Outside(text));
    }

    static async Task<(bool Ok, string Text)> Send(HttpClient client, Uri uri)
    {
        try
        {
            using var response = await client.GetAsync(uri).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if ((int)response.StatusCode is >= 300 and < 400)
                return (false, $"Start-up ping: HTTP {(int)response.StatusCode} {response.ReasonPhrase}; its redirect to {response.Headers.Location} is not followed");
            if (!response.IsSuccessStatusCode)
                return (false, $"Start-up ping: HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            return (true, body);
        }
        catch (TaskCanceledException)
        {
            return (false, $"Start-up ping: no answer within {Timeout.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException)
        {
            return (false, "Start-up ping: " + e.Message);
        }
    }
}
