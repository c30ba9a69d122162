/*
 * Entry point of the tracker tool: declares the options of its track sub-command, packs the parsed
 * values into TrackCommand.Settings and returns the code from TrackCommand.Run as the exit code.
 */
using System.CommandLine;
using ArTolvik.Track;

// Each picture needs its own switch, as in --target a.png --target b.png; a second value after one
// switch is not taken as a target.
var targets = new Option<string[]>("--target") { Description = "target picture (repeat for several targets)", Required = true, AllowMultipleArgumentsPerToken = false };
var video = new Option<string>("--video") { Description = "video file to track", Required = true };
var intrinsics = new Option<string?>("--intrinsics") { Description = "camera intrinsics fx,fy,cx,cy in pixels (default: 60 degrees horizontal field of view, centred)" };
var json = new Option<string>("--json") { Description = "where to write the per-frame results", Required = true };
var width = new Option<float>("--width") { Description = "printed width of the targets in metres", DefaultValueFactory = _ => 0.21f };
var extended = new Option<bool>("--extended") { Description = "keep the last pose of a target that leaves the view (status extended)" };
var show = new Option<bool>("--show") { Description = "show the video with the tracked corners drawn" };

var track = new Command("track", "run the image tracker over a video file and write each target's status and corners per frame");
foreach (var o in new Option[] { targets, video, intrinsics, json, width, extended, show }) track.Options.Add(o);
// Required options are checked while parsing, so their values are present here. A missing
// --intrinsics stays null, which selects the default described above.
track.SetAction(r => TrackCommand.Run(new TrackCommand.Settings(
    r.GetValue(targets)!, r.GetValue(video)!, r.GetValue(intrinsics), r.GetValue(json)!, r.GetValue(width), r.GetValue(extended), r.GetValue(show))));

var root = new RootCommand("ArTolvik tracker tool");
root.Subcommands.Add(track);
return root.Parse(args).Invoke();
