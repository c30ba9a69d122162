/*
 * Turns the command-line arguments into one checked settings object that the start-up and wiring
 * code reads. Parse walks the list once, writes each accepted value into a new instance through
 * private setters, and hands compound values to ParseCamera and ParseLocation. A refused value
 * raises a private exception that Parse catches and turns into a message plus a null result, so
 * callers must test for null before reading any property. Rules that tie two options together run
 * after the loop, which makes the order of the options irrelevant to them.
 */
using System.Globalization;
using ArTolvik.Catalogue;
using ArTolvik.Gallery;

namespace ArTolvik.Desktop;

/// <summary>The desktop program's command line, parsed and checked.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Plain text, not generated from the switch in Parse: an option added or a default changed
    /// there has to be changed here by hand too. The raw string drops the indentation of its
    /// closing quotes, so moving those quotes shifts the whole text.
    /// </summary>
    public const string Usage = """
        usage: ArTolvik.Desktop [options]
          --edition general|kids          which edition to run (default: general)
          --language IT|EN|FR|DE|ES       override the device language
          --content-url URL               content server (default: an embedded server with the demo catalogue)
          --camera virtual|webcam[:N]|file:PATH
                                          camera source (default: the remembered one, else virtual)
          --camera-loop on|off            whether a file camera starts again at its end (default: on)
          --data-dir DIR                  data folder (default: the user's data folder + ARTolvik)
          --location LAT,LON              simulated position for distance ordering
          --screenshot PATH               render frames, save a PNG, exit
          --frames N                      frames to render before the screenshot (default 60)
          --script FILE                   timed clicks/keys to drive the session
          --open-item NAME                open that item's store page once the catalogue is in
          --start-ar [tracker|trackerless]
                                          press start as soon as the item's downloads finish
          --place                         in trackerless mode, place the first model at the plane's centre
          --game-seed N                   seed the games' chance (a bug report names it; default: from the clock)
          --scene NAME                    open a test scene instead of the app (ui-gallery, store-page, bottom-bar, dialogs)
          --size WxH                      window size (default 1280x800)
          --help                          show this text
        """;

    /// <summary>The edition as the app spells it (<see cref="ContentAddress.GeneralEdition"/>, <see cref="ContentAddress.KidsEdition"/>).</summary>
    public string Edition { get; private set; } = ContentAddress.GeneralEdition;
    /// <summary>
    /// Upper-case code such as "IT" once parsed; null when the option was not given.
    /// </summary>
    public string? Language { get; private set; }
    public Uri? ContentUrl { get; private set; }
    public string? Camera { get; private set; }
    /// <summary>
    /// Has meaning only while Camera is "webcam". If --camera is given twice the last one wins, and
    /// a number left from the first is ignored because CameraSetting switches on Camera.
    /// </summary>
    public int WebcamIndex { get; private set; }
    public string? CameraFile { get; private set; }
    public bool CameraLoop { get; private set; } = true;
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means no seed was asked for; DesktopWiring hands that on as 0.
    /// </summary>
    public int? GameSeed { get; private set; }
    public (double Lat, double Lon)? Location { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// DesktopApp uses this only together with ScreenshotPath, and a script resets the window's
    /// frame count to 0 because it runs to its own end.
    /// </summary>
    public int Frames { get; private set; } = 60;
    public string? ScriptFile { get; private set; }
    public string? OpenItem { get; private set; }
    /// <summary>
    /// Either "tracker", "trackerless" or null; the wiring compares against these exact lower-case
    /// spellings.
    /// </summary>
    public string? StartAr { get; private set; }
    public bool Place { get; private set; }
    /// <summary>
    /// When set, DesktopApp registers only this scene and starts neither the app nor the content
    /// server.
    /// </summary>
    public string? Scene { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 800;
    public bool Help { get; private set; }

    /// <summary>The camera --camera names, in the form the app remembers; null leaves the remembered one.</summary>
    public ArTolvik.Ar.ArCameraSourceSetting? CameraSetting => Camera switch
    {
        "virtual" => ArTolvik.Ar.ArCameraSourceSetting.Virtual,
        "webcam" => ArTolvik.Ar.ArCameraSourceSetting.Webcam(WebcamIndex),
        "file" when CameraFile is { } path => ArTolvik.Ar.ArCameraSourceSetting.File(path),
        _ => null,
    };

    /// <summary>Parses the arguments; on a bad option returns null and a message for the user.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        // Frames already holds 60 by default, so its value cannot tell whether --frames was typed;
        // the check after the loop needs this flag.
        var framesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Splits at the first '=', so "--size=800x600" becomes "--size" and "800x600", and a
            // value may itself contain '='. Asking for an index above 2 demands a name after the
            // dashes: "--=x" stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Gives the current option its value: the text after '=' if there was one, otherwise
            // the next argument, which moves i so that the loop does not read it as an option.
            // Call it once per option, since a second call could swallow another argument. Only a
            // double dash is refused, so negative values such as "-5" or "-33.9,151.2" pass; a
            // value starting with "--" has to be written with '='.
            string Next()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{arg} needs a value");
                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--help" or "-h":
                        // Only raises the flag; parsing goes on, so a bad option after it still
                        // ends in an error.
                        o.Help = true;
                        break;
                    case "--edition":
                        o.Edition = Next().ToLowerInvariant() switch
                        {
                            "general" => ContentAddress.GeneralEdition,
                            "kids" => ContentAddress.KidsEdition,
                            var v => throw new OptionException($"--edition must be general or kids, not '{v}'"),
                        };
                        break;
                    case "--language":
                        var lang = Next().ToUpperInvariant();
                        if (lang is not ("IT" or "EN" or "FR" or "DE" or "ES"))
                            throw new OptionException($"--language must be one of IT, EN, FR, DE, ES, not '{lang}'");
                        o.Language = lang;
                        break;
                    case "--content-url":
                        var url = Next();
                        // Absolute addresses of other kinds, such as file or ftp, also parse,
                        // hence the separate scheme test.
                        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                            throw new OptionException($"--content-url must be an http or https address, not '{url}'");
                        o.ContentUrl = uri;
                        break;
                    case "--camera":
                        o.ParseCamera(Next());
                        break;
                    case "--camera-loop":
                        o.CameraLoop = Next() switch
                        {
                            "on" => true,
                            "off" => false,
                            var other => throw new OptionException($"--camera-loop must be on or off, not '{other}'"),
                        };
                        break;
                    case "--data-dir":
                        // Made absolute against the current folder at parse time. The folder need
                        // not exist, because DesktopApp creates it.
                        o.DataDir = Path.GetFullPath(Next());
                        break;
                    case "--location":
                        o.Location = ParseLocation(Next());
                        break;
                    case "--screenshot":
                        var shotPath = Path.GetFullPath(Next());
                        // A typo in the folder would otherwise scatter folders over the disk (even at its root).
                        var shotFolder = Path.GetDirectoryName(shotPath);
                        if (shotFolder is not null && !Directory.Exists(shotFolder))
                            throw new OptionException($"--screenshot: the folder '{shotFolder}' does not exist");
                        o.ScreenshotPath = shotPath;
                        break;
                    case "--frames":
                        var f = Next();
                        // NumberStyles.None accepts digits only, so signs, spaces and separators
                        // are refused; a number too large for an int fails the parse as well.
                        if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > 1_000_000)
                            throw new OptionException($"--frames must be a whole number from 1 to 1000000, not '{f}'");
                        o.Frames = frames;
                        framesGiven = true;
                        break;
                    case "--script":
                        var script = Path.GetFullPath(Next());
                        if (!File.Exists(script)) throw new OptionException($"--script: no such file '{script}'");
                        o.ScriptFile = script;
                        break;
                    case "--open-item":
                        var item = Next();
                        if (string.IsNullOrWhiteSpace(item)) throw new OptionException("--open-item needs an item name");
                        o.OpenItem = item;
                        break;
                    case "--start-ar":
                        // The mode is optional, so Next, which insists on a value, cannot be used.
                        // A following word is taken as the mode unless it starts with "--":
                        // "--start-ar trackerless --place" takes "trackerless" and leaves
                        // "--place" for the next turn, while a bare "--start-ar" means tracker.
                        if (inlineValue is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                            inlineValue = args[++i];
                        o.StartAr = (inlineValue ?? "tracker").ToLowerInvariant() switch
                        {
                            "tracker" => "tracker",
                            "trackerless" => "trackerless",
                            var v => throw new OptionException($"--start-ar takes tracker or trackerless, not '{v}'"),
                        };
                        break;
                    case "--place":
                        o.Place = true;
                        break;
                    case "--game-seed":
                        var seed = Next();
                        // Negative seeds are allowed. Zero is refused because the wiring passes 0
                        // to the app when no seed was given, and the two cases could not be told
                        // apart.
                        if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seedValue) || seedValue == 0)
                            throw new OptionException($"--game-seed must be a whole number other than 0, not '{seed}'");
                        o.GameSeed = seedValue;
                        break;
                    case "--scene":
                        var scene = Next();
                        // DesktopApp looks the name up again without a null check and relies on
                        // this test.
                        if (GalleryScenes.Find(scene) is null)
                            throw new OptionException($"--scene: unknown scene '{scene}' (known: {string.Join(", ", GalleryScenes.Names)})");
                        o.Scene = scene;
                        break;
                    case "--size":
                        var size = Next();
                        var parts = size.Split('x', 'X');
                        // Both sizes must parse before the limits are compared; 320 to 8192 wide
                        // and 240 to 8192 high are accepted, ends included.
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240 || w > 8192 || h > 8192)
                            throw new OptionException($"--size must look like 1280x800 (at least 320x240), not '{size}'");
                        o.Width = w;
                        o.Height = h;
                        break;
                    default:
                        // Quotes the argument as typed, including any "=value" that was cut from
                        // arg. Stray words without dashes end here too.
                        throw new OptionException($"unknown option '{args[i]}'");
                }
            }
            catch (OptionException e)
            {
                // The first bad option ends parsing, and the half-filled object is dropped.
                error = e.Message;
                return null;
            }
        }

        if (framesGiven && o.ScreenshotPath is null)
        {
            error = "--frames only makes sense with --screenshot";
            return null;
        }
        // A missing --start-ar is null and fails here as well. With the next check, --place
        // therefore also requires --open-item.
        if (o.Place && o.StartAr != "trackerless")
        {
            error = "--place needs --start-ar trackerless";
            return null;
        }
        if (o.StartAr is not null && o.OpenItem is null)
        {
            error = "--start-ar needs --open-item NAME";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Matches case-sensitively and sets the properties only after the value has passed its checks.
    /// </summary>
    private void ParseCamera(string value)
    {
        if (value == "virtual")
        {
            Camera = "virtual";
        }
        else if (value == "webcam" || value.StartsWith("webcam:", StringComparison.Ordinal))
        {
            var index = 0;
            // "webcam:" is seven characters long, so "webcam" and "webcam:" both keep device 0,
            // while "webcam:2" parses the "2". Signs are refused by the number style, which leaves
            // only the upper bound to test.
            if (value.Length > 7 && (!int.TryParse(value[7..], NumberStyles.None, CultureInfo.InvariantCulture, out index) || index > 63))
                throw new OptionException($"--camera webcam:N needs a device number from 0 to 63, not '{value[7..]}'");
            Camera = "webcam";
            WebcamIndex = index;
        }
        else if (value.StartsWith("file:", StringComparison.Ordinal) && value.Length > 5)
        {
            var path = Path.GetFullPath(value[5..]);
            if (!File.Exists(path)) throw new OptionException($"--camera file: no such video '{path}'");
            Camera = "file";
            CameraFile = path;
        }
        else
        {
            throw new OptionException($"--camera must be virtual, webcam[:N] or file:PATH, not '{value}'");
        }
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point on every device, so the comma can only
    /// separate the two numbers: "41.9,12.5" gives latitude 41.9 and longitude 12.5. The range
    /// patterns also reject NaN and infinity, which double.TryParse accepts.
    /// </summary>
    private static (double, double) ParseLocation(string value)
    {
        var parts = value.Split(',');
        if (parts.Length == 2 &&
            double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat) &&
            double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lon) &&
            lat is >= -90 and <= 90 && lon is >= -180 and <= 180)
            return (lat, lon);
        throw new OptionException($"--location must be LAT,LON in degrees (e.g. 41.9,12.5), not '{value}'");
    }

    /// <summary>
    /// Lets the nested helpers abandon an option from any depth; its message is shown to the user
    /// as it stands. Being a type of its own, it keeps the catch in Parse from swallowing unrelated
    /// exceptions.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
