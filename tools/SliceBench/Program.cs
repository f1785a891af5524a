/*
 * Benchmarks cutting one sphere mesh with 256 planes prepared in advance and reused in rotation.
 * An unrecorded warm-up runs first, then each cut is timed on its own, while allocation and gen-0
 * collections are taken as before-and-after differences. The sorted times give the percentiles and
 * maximum, and the mean and p99 are checked against a 1 ms goal.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kitchenette.Engine;

// Times MeshSlicer.Slice on the engine's sphere primitive (about 1,000 triangles at the default 32 x 17) with
// planes of every direction through and around its centre. Usage: slicebench [iterations] [--lon N --lat N]
int iterations = 5000, lon = 32, lat = 17;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--lon" && i + 1 < args.Length) lon = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--lat" && i + 1 < args.Length) lat = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else iterations = int.Parse(args[i], CultureInfo.InvariantCulture);
}

var sphere = Primitives.Sphere(1f, lon, lat);
var region = new Rect(0.5f, 0.5f, 0.25f, 0.25f);
var random = new Random(42);
var planes = new (Vector3 point, Vector3 normal)[256];
for (int i = 0; i < planes.Length; i++)
{
    var n = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
    // The point lies on the line through the origin along the normal, from -0.6 up to 0.6 away, so
    // cuts differ in depth as well as direction.
    planes[i] = (n * (random.NextSingle() - 0.5f) * 1.2f, n);
}

// Warm up for a second so tiered compilation has settled and the slicer's buffers have grown.
var warm = Stopwatch.StartNew();
for (int i = 0; warm.Elapsed.TotalSeconds < 1.0; i++) MeshSlicer.Slice(sphere, planes[i % planes.Length].point, planes[i % planes.Length].normal, region);
int gcBefore = GC.CollectionCount(0);

var times = new double[iterations];
// Read after times is allocated, so that array stays out of the per-cut figure.
long allocated = GC.GetAllocatedBytesForCurrentThread();
int outVerts = 0;
for (int i = 0; i < iterations; i++)
{
    var (p, n) = planes[i % planes.Length];
    long t0 = Stopwatch.GetTimestamp();
    var r = MeshSlicer.Slice(sphere, p, n, region);
    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    // A cut may yield no result or no upper part; it then adds nothing but still counts in the
    // average.
    if (r?.upper != null) outVerts += r.upper.vertexCount;
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
int collections = GC.CollectionCount(0) - gcBefore;

Array.Sort(times);
double mean = times.Average();
// Nearest-rank percentile, valid only once times is sorted: with 5000 cuts, P(0.99) reads index
// 4949.
double P(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"slice of a {sphere.TriangleCount}-triangle sphere ({sphere.vertexCount} vertices), {iterations} cuts:"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  mean {mean:0.000} ms  p50 {P(0.50):0.000} ms  p99 {P(0.99):0.000} ms  max {times[^1]:0.000} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  allocated {allocated / (double)iterations / 1024:0.0} KiB per cut (the two output meshes), {collections} gen-0 collections, mean upper part {outVerts / iterations} vertices"));
Console.WriteLine(mean <= 1.0 && P(0.99) <= 1.0 ? "  goal (<= 1 ms) met" : "  goal (<= 1 ms) NOT met");
