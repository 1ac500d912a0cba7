using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// Sound without a sound card: a HOME whose .asoundrc routes the default ALSA device through a file
/// plugin into a named pipe, which this class reads while the game plays (16-bit stereo at 16 kHz).
/// Nothing lands on disk: the null device behind the plugin runs far faster than real time, so a few
/// seconds of a game would make gigabytes of samples. A stretch of sound is bounded by when the test
/// marks it (what the game logged, a click), not by a sample count.
/// </summary>
public sealed partial class AlsaCapture : IDisposable
{
    public const int Rate = 16000;
    /// <summary>Below this peak (about 65 of 32768 steps) a stretch counts as silent.</summary>
    public const double SilentPeak = 0.002;
    private const int Channels = 2;
    /// <summary>The loudness of a stretch is that of its loudest 50 ms, so a short effect in a long quiet stretch still shows.</summary>
    private const int WindowFrames = Rate / 20;
    private const int ONonBlock = 0x800;
    private const int OWriteOnly = 1;
    private const int ReadWriteOwner = 384; // 0600
    /// <summary>
    /// The pipe is read no faster than four times real time: the null device would otherwise have the
    /// game mix hours of sound a second, burning cores its frames need. A full pipe holds the game's
    /// audio thread, never its main loop.
    /// </summary>
    private const double BytesPerSecond = 4.0 * Rate * Channels * 2;
    private const double MaxBurstSeconds = 0.1;

    /// <summary>What one stretch of the recording held: its length in frames, its peak and its loudest window (0 to 1).</summary>
    public sealed record Level(string Name, long Frames, double Peak, double LoudestRms)
    {
        public bool Silent => Peak < SilentPeak;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {Frames / (double)Rate:0.0} s of samples, peak {Peak:0.0000}, loudest 50 ms rms {LoudestRms:0.0000}");
    }

    private readonly string _pipe;
    private readonly Thread _reader;
    private readonly object _gate = new();
    private readonly List<Level> _levels = [];
    private volatile bool _finishing;
    private Exception? _failure;
    private int _writers;

    private string _name;
    private long _frames;
    private int _peak;
    private double _windowSum;
    private int _windowFrames;
    private double _loudest;

    private AlsaCapture(string dir, string firstStretch)
    {
        Home = Directory.CreateDirectory(Path.Combine(dir, "alsa-home")).FullName;
        _pipe = Path.Combine(Home, "sound.pipe");
        if (mkfifo(_pipe, ReadWriteOwner) != 0)
            throw new IOException($"mkfifo {_pipe} failed ({Marshal.GetLastPInvokeError()})");
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), $$"""
            pcm.!default { type plug slave { pcm "pebblegrove_capture" format S16_LE rate {{Rate}} channels {{Channels}} } }
            pcm.pebblegrove_capture { type file slave.pcm "null" file "{{_pipe}}" format "raw" }
            """);
        _name = firstStretch;
        _reader = new Thread(Read) { IsBackground = true, Name = "alsa capture" };
        _reader.Start();
    }

    /// <summary>Starts reading; the first stretch is named <paramref name="firstStretch"/>.</summary>
    public static AlsaCapture Start(string dir, string firstStretch) => new(dir, firstStretch);

    /// <summary>The HOME to give the game (its ALSA configuration is read from there).</summary>
    public string Home { get; }

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["HOME"] = Home };

    /// <summary>What is heard from now on belongs to a new stretch.</summary>
    public void Mark(string name)
    {
        lock (_gate) CloseStretch(name);
    }

    /// <summary>
    /// After the game has ended: every stretch, in order. Throws when the pipe was never written, unless
    /// <paramref name="mayStaySilent"/>: then a game that never played counts as silence.
    /// </summary>
    public IReadOnlyList<Level> Finish(TimeSpan timeout, bool mayStaySilent = false)
    {
        _finishing = true;
        var end = DateTime.UtcNow + timeout;
        // a reader waiting for the next writer is let go by a writer that opens and closes at once
        while (!_reader.Join(20))
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the sound pipe was still being written after the game ended");
            int fd = open(_pipe, OWriteOnly | ONonBlock);
            if (fd >= 0) close(fd);
        }
        if (_failure != null) throw new IOException("reading the sound pipe failed", _failure);
        lock (_gate)
        {
            CloseStretch(null);
            if (_writers == 0 && !mayStaySilent) throw new Xunit.Sdk.XunitException("the game never played through the default ALSA device");
            return [.. _levels];
        }
    }

    private void Read()
    {
        var buffer = new byte[1 << 16];
        try
        {
            while (true)
            {
                int carry = 0;
                // ALSA may open and close the device more than once: every writer is read to its end
                using (var pipe = new FileStream(_pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1))
                {
                    var clock = Stopwatch.StartNew();
                    double due = 0;
                    bool wrote = false;
                    int n;
                    while ((n = pipe.Read(buffer, carry, buffer.Length - carry)) > 0)
                    {
                        // the writer that lets a waiting reader go writes nothing: it is no device
                        if (!wrote) Interlocked.Increment(ref _writers);
                        wrote = true;
                        int total = carry + n;
                        int whole = total - total % (2 * Channels);
                        lock (_gate) Measure(buffer.AsSpan(0, whole));
                        carry = total - whole;
                        buffer.AsSpan(whole, carry).CopyTo(buffer);
                        // a writer that fell behind may catch up a little, not by everything it missed
                        double now = clock.Elapsed.TotalSeconds;
                        due = Math.Max(due, now - MaxBurstSeconds) + n / BytesPerSecond;
                        if (due > now) Thread.Sleep(TimeSpan.FromSeconds(due - now));
                    }
                }
                if (_finishing) return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failure = ex;
        }
    }

    private void Measure(ReadOnlySpan<byte> bytes)
    {
        var samples = MemoryMarshal.Cast<byte, short>(bytes);
        for (int i = 0; i < samples.Length; i += Channels)
        {
            for (int c = 0; c < Channels; c++)
            {
                int s = samples[i + c];
                int a = s < 0 ? -s : s;
                if (a > _peak) _peak = a;
                _windowSum += (double)s * s;
            }
            _frames++;
            if (++_windowFrames < WindowFrames) continue;
            double rms = Math.Sqrt(_windowSum / (WindowFrames * Channels)) / 32768.0;
            if (rms > _loudest) _loudest = rms;
            _windowSum = 0;
            _windowFrames = 0;
        }
    }

    private void CloseStretch(string? next)
    {
        if (_name.Length > 0) _levels.Add(new Level(_name, _frames, _peak / 32768.0, _loudest));
        _name = next ?? "";
        _frames = 0;
        _peak = 0;
        _windowSum = 0;
        _windowFrames = 0;
        _loudest = 0;
    }

    public void Dispose()
    {
        if (_reader.IsAlive)
        {
            try { Finish(TimeSpan.FromSeconds(5)); }
            catch (Exception ex) when (ex is TimeoutException or IOException or Xunit.Sdk.XunitException) { }
        }
        try { File.Delete(_pipe); }
        catch (IOException) { }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, int mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
