using System.Net.Sockets;
using System.Text;

namespace ArTolvik.Content.Tests;

/// <summary>Sends a request line exactly as written (HttpClient would normalise "../" away) and reads the status and body.</summary>
internal static class RawHttp
{
    public static (int Status, Dictionary<string, string> Headers, byte[] Body) Send(int port, string method, string target, params string[] headers)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", port);
        // A bound against a hung server, not a speed check: loaded CI machines can take seconds to answer.
        client.ReceiveTimeout = 30_000;
        using var stream = client.GetStream();
        var request = new StringBuilder($"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n");
        foreach (var h in headers) request.Append(h).Append("\r\n");
        request.Append("\r\n");
        stream.Write(Encoding.ASCII.GetBytes(request.ToString()));
        using var all = new MemoryStream();
        try
        {
            stream.CopyTo(all);
        }
        catch (IOException)
        {
            // A dropped connection ends the response early; what arrived is still returned.
        }
        var bytes = all.ToArray();
        var split = IndexOf(bytes, "\r\n\r\n"u8.ToArray());
        var head = Encoding.ASCII.GetString(bytes, 0, split < 0 ? bytes.Length : split).Split("\r\n");
        var status = int.Parse(head[0].Split(' ')[1]);
        var map = head.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        var body = split < 0 ? Array.Empty<byte>() : bytes[(split + 4)..];
        return (status, map, body);
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }
}
