using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tumbletrail.Game.Tests;

/// <summary>One request the local access server received, with its form fields in the order they came.</summary>
public sealed record ReceivedRequest(string Method, string Path, string? ContentType, string Body)
{
    public IReadOnlyList<KeyValuePair<string, string>> Fields => Body.Length == 0
        ? []
        : Body.Split('&').Select(pair =>
        {
            string[] kv = pair.Split('=', 2);
            static string decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
            return new KeyValuePair<string, string>(decode(kv[0]), kv.Length > 1 ? decode(kv[1]) : "");
        }).ToList();

    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
}

/// <summary>
/// A web server on 127.0.0.1 started by the test (the publisher's access server, the remote configuration): it
/// records every request and answers with the queued status codes (then with <see cref="DefaultStatus"/>) and
/// <see cref="ResponseBody"/> as JSON. Redirects point back at itself.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Queue<int> _answers = new();
    private readonly List<ReceivedRequest> _requests = [];
    private readonly object _gate = new();
    private readonly Task _loop;

    public LocalHttpServer(params int[] answers)
    {
        foreach (int a in answers) _answers.Enqueue(a);
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    public int DefaultStatus { get; set; } = 200;
    /// <summary>What every answer carries (none when null).</summary>
    public string? ResponseBody { get; set; }

    public IReadOnlyList<ReceivedRequest> Requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    public int Count
    {
        get { lock (_gate) return _requests.Count; }
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            int status;
            lock (_gate)
            {
                _requests.Add(new ReceivedRequest(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType, body));
                status = _answers.Count > 0 ? _answers.Dequeue() : DefaultStatus;
            }
            ctx.Response.StatusCode = status;
            if (status is >= 300 and < 400) ctx.Response.RedirectLocation = BaseAddress + "/elsewhere";
            if (ResponseBody is { } answer)
            {
                byte[] bytes = Encoding.UTF8.GetBytes(answer);
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes);
            }
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
        _loop.Wait(TimeSpan.FromSeconds(2));
    }
}
