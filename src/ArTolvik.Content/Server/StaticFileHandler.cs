using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace ArTolvik.Content.Server;

/// <summary>
/// Serves files below one folder, GET and HEAD only. Nothing outside the folder can be reached: the raw request
/// target is decoded and checked segment by segment (no "..", no hidden names, no backslashes or drive
/// letters), and the file's real location, with every link on the way followed as the system follows it, must
/// lie below the real root; the opened file is checked once more where the system can name it. Links that stay
/// inside are served. Folders are never listed. Single byte ranges are honoured; lengths are always exact.
/// </summary>
public sealed class StaticFileHandler
{
    private const int ChunkBytes = 64 * 1024;
    private readonly string root;
    private readonly string realRoot;
    private readonly ContentServerOptions options;
    private readonly Random faults;
    private long requests;

    public StaticFileHandler(string root, ContentServerOptions options)
    {
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        realRoot = Path.TrimEndingDirectorySeparator(RealPath.Of(this.root) ?? this.root);
        this.options = options;
        faults = new Random(options.FaultSeed);
    }

    public long RequestCount => Interlocked.Read(ref requests);

    /// <summary>Requests that were failed on purpose (fault injection).</summary>
    public long FaultCount => Interlocked.Read(ref faultCount);

    private long faultCount;

    public async Task Handle(HttpContext ctx)
    {
        Interlocked.Increment(ref requests);
        var response = ctx.Response;
        var method = ctx.Request.Method;
        var isHead = HttpMethods.IsHead(method);
        if (!isHead && !HttpMethods.IsGet(method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }

        var raw = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? ctx.Request.Path.Value ?? "/";
        var resolved = Resolve(raw);
        if (resolved.Status != 0)
        {
            response.StatusCode = resolved.Status;
            return;
        }
        var fault = Fault();
        if (fault == FaultKind.Unavailable)
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }

        FileStream stream;
        try
        {
            stream = new FileStream(resolved.Path!, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await using var _ = stream;
        // A link swapped between the check and the open would otherwise slip through.
        if (RealPath.OfOpenFile(stream.SafeFileHandle) is { } opened && !RealPath.IsBelow(opened, realRoot))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var file = new FileInfo(resolved.Path!);
        var length = stream.Length;
        long start = 0, count = length;
        response.Headers.AcceptRanges = "bytes";
        response.Headers.LastModified = file.LastWriteTimeUtc.ToString("R", CultureInfo.InvariantCulture);
        var etag = "\"" + length.ToString("x", CultureInfo.InvariantCulture) + "-" + file.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";
        response.Headers.ETag = etag;
        response.ContentType = ContentTypeOf(file.Name);

        var rangeHeader = ctx.Request.Headers.Range.ToString();
        var ifRange = ctx.Request.Headers.IfRange.ToString();
        if (rangeHeader.Length > 0 && (ifRange.Length == 0 || ifRange == etag))
        {
            var range = ParseRange(rangeHeader, length);
            if (range.Unsatisfiable)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                return;
            }
            if (range.Valid)
            {
                start = range.Start;
                count = range.Count;
                response.StatusCode = StatusCodes.Status206PartialContent;
                response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{start + count - 1}/{length}");
            }
        }
        // A short body announces its own (wrong) length, so only a client that knows the real one can tell.
        if (fault == FaultKind.ShortBody && count > 1) count /= 2;
        response.ContentLength = count;
        if (isHead) return;

        stream.Position = start;
        var stopAt = fault == FaultKind.DropConnection ? count / 2 : count;
        long flipAt;
        if (fault == FaultKind.FlippedByte && count > 0)
            lock (faults) flipAt = (long)(faults.NextDouble() * count);
        else
            flipAt = -1;
        var buffer = new byte[ChunkBytes];
        var sent = 0L;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (sent < stopAt)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, stopAt - sent)), ctx.RequestAborted);
            if (n == 0) break;
            // One damaged byte somewhere in the body, the length right: what a bad link does.
            if (fault == FaultKind.FlippedByte && sent <= flipAt && flipAt < sent + n) buffer[(int)(flipAt - sent)] ^= 0x01;
            await response.Body.WriteAsync(buffer.AsMemory(0, n), ctx.RequestAborted);
            sent += n;
            if (options.SlowKiBPerSecond > 0)
            {
                await response.Body.FlushAsync(ctx.RequestAborted);
                var due = TimeSpan.FromSeconds(sent / (options.SlowKiBPerSecond * 1024.0));
                if (due > clock.Elapsed) await Task.Delay(due - clock.Elapsed, ctx.RequestAborted);
            }
        }
        if (fault == FaultKind.DropConnection)
        {
            await response.Body.FlushAsync(ctx.RequestAborted);
            ctx.Abort();
        }
    }

    /// <summary>The file a request target names, or the status to answer: 400 for a malformed or escaping target, 404 when there is no such file.</summary>
    public (int Status, string? Path) Resolve(string rawTarget)
    {
        var target = rawTarget;
        var q = target.IndexOfAny(new[] { '?', '#' });
        if (q >= 0) target = target[..q];
        if (!target.StartsWith('/')) return (StatusCodes.Status400BadRequest, null);
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(target);
        }
        catch (UriFormatException)
        {
            return (StatusCodes.Status400BadRequest, null);
        }
        // Decoding twice must not change anything: a doubly encoded "%252e%252e" is refused, not guessed at.
        if (decoded.Contains('%') && Uri.UnescapeDataString(decoded) != decoded) return (StatusCodes.Status400BadRequest, null);
        var segments = decoded[1..].Split('/');
        // A folder address ("/", "/covers/") would be a listing, which is never served.
        if (segments[^1].Length == 0) return (StatusCodes.Status404NotFound, null);
        foreach (var s in segments)
        {
            if (s.Length == 0 || s == "." || s == "..") return (StatusCodes.Status400BadRequest, null);
            if (s.StartsWith('.')) return (StatusCodes.Status404NotFound, null);
            if (s.Any(c => char.IsControl(c) || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')) return (StatusCodes.Status400BadRequest, null);
        }
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return (StatusCodes.Status400BadRequest, null);
        if (!File.Exists(full)) return (StatusCodes.Status404NotFound, null);
        // Where the file really is decides, not where its name says: links are followed like the system does.
        var real = RealPath.Of(full);
        if (real is null || !RealPath.IsBelow(real, realRoot) || !File.Exists(real)) return (StatusCodes.Status404NotFound, null);
        if (real[(realRoot.Length + 1)..].Split(Path.DirectorySeparatorChar).Any(s => s.StartsWith('.'))) return (StatusCodes.Status404NotFound, null);
        return (0, real);
    }

    internal static (bool Valid, bool Unsatisfiable, long Start, long Count) ParseRange(string header, long length)
    {
        const string prefix = "bytes=";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return default;
        var spec = header[prefix.Length..].Trim();
        if (spec.Contains(',')) return default; // several ranges: answer with the whole file
        var dash = spec.IndexOf('-');
        if (dash < 0) return default;
        var first = spec[..dash].Trim();
        var last = spec[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            if (!long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var suffix)) return default;
            if (suffix == 0 || length == 0) return (false, true, 0, 0);
            var n = Math.Min(suffix, length);
            return (true, false, length - n, n);
        }
        if (!long.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var start)) return default;
        long end;
        if (last.Length == 0) end = length - 1;
        else if (!long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out end) || end < start) return default;
        if (start >= length) return (false, true, 0, 0);
        end = Math.Min(end, length - 1);
        return (true, false, start, end - start + 1);
    }

    private FaultKind Fault()
    {
        if (options.FaultRate <= 0) return FaultKind.None;
        lock (faults)
        {
            if (faults.NextDouble() >= options.FaultRate) return FaultKind.None;
            Interlocked.Increment(ref faultCount);
            return (FaultKind)faults.Next(1, 5);
        }
    }

    private static string ContentTypeOf(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".json" => "application/json",
        ".xml" => "application/xml",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".png" => "image/png",
        ".avi" => "video/x-msvideo",
        ".wav" => "audio/wav",
        ".pdf" => "application/pdf",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };

    private enum FaultKind
    {
        None,
        Unavailable,
        DropConnection,
        FlippedByte,
        ShortBody,
    }
}
