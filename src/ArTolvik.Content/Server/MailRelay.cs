using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace ArTolvik.Content.Server;

/// <summary>
/// The demo's contact-form relay: a form post to "test/test.php" with "mailObject" and "mailBody" is
/// mailed to the relay's own recipient. Whatever else the post carries (a "recipient", say) is ignored, so
/// the relay cannot be used to mail anyone else. Nothing of a mail's content goes to the log.
/// </summary>
public sealed class MailRelay
{
    public const string Path = "/test/test.php";
    public const int MaxBodyBytes = 16 * 1024;

    private readonly ContentServerOptions options;
    private readonly ConcurrentQueue<RelayedMail> sent = new();
    private int sequence;

    public MailRelay(ContentServerOptions options) => this.options = options;

    public sealed record RelayedMail(string Recipient, string Subject, string Body);

    /// <summary>The mails relayed so far, oldest first.</summary>
    public IReadOnlyList<RelayedMail> Sent => sent.ToArray();

    /// <summary>Posts made to the relay, relayed or not.</summary>
    public int Posts => Volatile.Read(ref posts);

    private int posts;

    public static bool Handles(HttpContext ctx) => string.Equals(ctx.Request.Path.Value, Path, StringComparison.Ordinal);

    public async Task Handle(HttpContext ctx)
    {
        if (!HttpMethods.IsPost(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            ctx.Response.Headers.Allow = "POST";
            return;
        }
        Interlocked.Increment(ref posts);
        if (options.MailRelayFailStatus != 0)
        {
            ctx.Response.StatusCode = options.MailRelayFailStatus;
            return;
        }
        if (ctx.Request.ContentLength is > MaxBodyBytes || !ctx.Request.HasFormContentType)
        {
            ctx.Response.StatusCode = ctx.Request.HasFormContentType ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status415UnsupportedMediaType;
            return;
        }
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions { ValueLengthLimit = MaxBodyBytes, KeyLengthLimit = 64, ValueCountLimit = 16 });
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var subject = form["mailObject"].ToString();
        var body = form["mailBody"].ToString();
        if (body.Length == 0)
        {
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var mail = new RelayedMail(options.MailRecipient, subject, body);
        if (options.MailOutbox is { } outbox)
        {
            Directory.CreateDirectory(outbox);
            var n = Interlocked.Increment(ref sequence);
            var text = $"To: {mail.Recipient}\r\nSubject: {OneLine(subject)}\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n{body}\r\n";
            await File.WriteAllTextAsync(System.IO.Path.Combine(outbox, $"mail-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}.eml"), text, Encoding.UTF8);
        }
        sent.Enqueue(mail);
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync("OK");
    }

    // A subject is one header line: no line break may start another header.
    private static string OneLine(string s) => s.Replace("\r", " ").Replace("\n", " ");
}
