/*
 * Renders each entry of Clips.All, sets its level, writes it as a WAV and prints a line of
 * measurements. Levels are set in a fixed order: edge fades, then peak, then a loudness ceiling.
 * The index text grows along the way and is saved after the last clip, so a failure midway leaves
 * it unwritten.
 */
using System.Globalization;
using System.Text;
using Kitchenette.Tools.SoundGen;

// Synthesises the clip table: one WAV per sound id and an index "clips.txt" ("id name file loop").
// Usage: soundgen [output-folder]   (default: assets/Resources/Sounds of the repository)

string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", "Resources", "Sounds");
Directory.CreateDirectory(outDir);
var ci = CultureInfo.InvariantCulture;

var index = new StringBuilder();
index.Append("# Clip table of the sound system, one clip per sound id.\n");
index.Append("# id name file loop  (loop 1: the clip is made to repeat seamlessly)\n");

long totalBytes = 0;
Console.WriteLine($"{"id",3} {"name",-22} {"sec",6} {"peak dBFS",9} {"rms dBFS",9}");
foreach (var clip in Clips.All)
{
    var samples = clip.Render();
    // a loop is left as it is: its ends already meet
    if (!clip.Loop) Dsp.FadeEdges(samples, 0.5, 3);
    Dsp.NormalizePeak(samples, clip.PeakDb);
    // A negative RmsDb is a ceiling; 0 or above turns it off.
    if (clip.RmsDb < 0)
    {
        double rmsNow = 20 * Math.Log10(Dsp.Rms(samples));
        // Only ever turns down: -14 dB against a ceiling of -18 scales by about 0.63, and the peak
        // also drops 4 dB.
        if (rmsNow > clip.RmsDb) Dsp.Scale(samples, Dsp.DbToGain(clip.RmsDb - rmsNow));
    }
    string path = Path.Combine(outDir, clip.FileName);
    Wav.Write(path, samples, Dsp.Rate);
    totalBytes += new FileInfo(path).Length;
    index.Append(ci, $"{clip.Id} {clip.Name} {clip.FileName} {(clip.Loop ? 1 : 0)}\n");
    double peak = 20 * Math.Log10(Dsp.Peak(samples));
    double rms = 20 * Math.Log10(Dsp.Rms(samples));
    Console.WriteLine(string.Format(ci, "{0,3} {1,-22} {2,6:0.00} {3,9:0.0} {4,9:0.0}", clip.Id, clip.Name, samples.Length / (double)Dsp.Rate, peak, rms));
}
File.WriteAllText(Path.Combine(outDir, "clips.txt"), index.ToString());
Console.WriteLine(string.Format(ci, "{0} clips, {1:0.00} MB, written to {2}", Clips.All.Count, totalBytes / 1048576.0, outDir));

static string FindRepoRoot()
{
    // Climbs from the program's folder to the nearest one holding Directory.Build.props, else uses
    // the current directory.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
        dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
