using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.Game.Replays;

/// <summary>What reached the board in one frame of a run.</summary>
public enum RkReplayInputKind : byte
{
    None = 0,
    /// <summary>A tap on a junction (Part -1) or on one of its signs (Part = the sign's direction).</summary>
    Click = 1,
    /// <summary>A flick that started on a junction or sign, with its screen vector.</summary>
    Drag = 2,
    /// <summary>An item used from its button (Value = the item type).</summary>
    Item = 3,
    /// <summary>A continue from the result screen (Value = its price, 0 for a video).</summary>
    Continue = 4,
}

public struct RkReplayInput
{
    /// <summary>The frame of the run it arrived in, from 1.</summary>
    public int Frame;
    public RkReplayInputKind Kind;
    /// <summary>It came after its frame, before the next one began (a test's or tool's call, not a touch).</summary>
    public bool AfterFrame;
    public short Junction;
    public sbyte Part;
    public int Value;
    public float X;
    public float Y;
}

/// <summary>
/// One run as it was played: its start (seed, clock, arrows), every frame's time step and time scale, every
/// input the board got, and what it reached. It re-simulates to the same score on the same build.
/// </summary>
public sealed class RkReplay
{
    public const int FormatVersion = 1;
    /// <summary>A replay file is never bigger than this, compressed or not (a 5-minute run is a few KB).</summary>
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxFrames = 60 * 60 * 60 * 4;
    private static readonly byte[] Magic = "PGRP"u8.ToArray();
    private const int HashLength = 16;
    private const byte RawStep = 255;
    private const byte AfterFrameBit = 0x80;

    /// <summary>The game's version and the identity of the code its rules were compiled from.</summary>
    public static string CurrentBuild { get; } = ReadBuild();

    public string Build { get; set; } = CurrentBuild;
    public Guid RunId { get; set; }
    public long StartedUtcTicks { get; set; }
    public int Seed { get; set; }
    public ClockState Clock { get; set; }
    /// <summary>Per junction, the selected sign's direction at the start (-1: none).</summary>
    public sbyte[] Arrows { get; set; } = [];
    /// <summary>Per junction, the game time of its last selection at the start.</summary>
    public float[] ArrowTimes { get; set; } = [];

    /// <summary>The first wave's size and spawn interval (a player's first run has smaller waves).</summary>
    public int WaveMonsters { get; set; }
    public float MonsterDelay { get; set; }

    public long Score { get; set; }
    public int Coins { get; set; }
    public int Continues { get; set; }
    /// <summary>Each frame's real time step, the first after the run's start first.</summary>
    public float[] Steps { get; set; } = [];
    public int FrameCount => Steps.Length;
    /// <summary>(frame, scale) where the time scale changed; 1 before the first.</summary>
    public List<(int Frame, float Scale)> Scales { get; } = [];
    public List<RkReplayInput> Inputs { get; } = [];

    public DateTime StartedUtc => new(Math.Clamp(StartedUtcTicks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);

    public double Seconds
    {
        get
        {
            double s = 0;
            foreach (var f in Steps) s += f;
            return s;
        }
    }

    private static string ReadBuild()
    {
        // The modules' ids change with every change of the code (the compiler is deterministic): a replay of
        // other rules is never re-simulated by these ones.
        Span<byte> ids = stackalloc byte[32];
        typeof(RkReplay).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids);
        typeof(ClockState).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids[16..]);
        string code = Convert.ToHexString(SHA256.HashData(ids), 0, 6).ToLowerInvariant();
        return Screens.RkUISettingVersionText.GameVersion + "+" + code;
    }

    // ---- the file ----

    /// <summary>"PGRP", the format, a hash of the content, then the content compressed.</summary>
    public byte[] Encode()
    {
        var body = new MemoryStream(4096);
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Build);
            w.Write(RunId.ToByteArray());
            w.Write(StartedUtcTicks);
            w.Write(Seed);
            w.Write(Clock.Elapsed);
            w.Write(Clock.UnscaledTime);
            w.Write(Clock.FixedAccumulator);
            w.Write(Clock.DeltaTime);
            w.Write(Clock.UnscaledDeltaTime);
            w.Write7BitEncodedInt(Arrows.Length);
            for (int i = 0; i < Arrows.Length; i++)
            {
                w.Write(Arrows[i]);
                w.Write(ArrowTimes[i]);
            }
            w.Write7BitEncodedInt(WaveMonsters);
            w.Write(MonsterDelay);
            w.Write(Score);
            w.Write(Coins);
            w.Write7BitEncodedInt(Continues);
            w.Write7BitEncodedInt(Steps.Length);
            // Steps the desktop host makes are whole milliseconds: one byte each; any other is kept as it is.
            foreach (float s in Steps)
            {
                int ms = (int)MathF.Round(s * 1000f);
                if (ms >= 0 && ms < RawStep && StepOf(ms) == s) w.Write((byte)ms);
                else
                {
                    w.Write(RawStep);
                    w.Write(s);
                }
            }
            w.Write7BitEncodedInt(Scales.Count);
            int last = 0;
            foreach (var (frame, scale) in Scales)
            {
                w.Write7BitEncodedInt(frame - last);
                last = frame;
                w.Write(scale);
            }
            w.Write7BitEncodedInt(Inputs.Count);
            last = 0;
            foreach (var input in Inputs)
            {
                w.Write7BitEncodedInt(input.Frame - last);
                last = input.Frame;
                w.Write((byte)((byte)input.Kind | (input.AfterFrame ? AfterFrameBit : 0)));
                switch (input.Kind)
                {
                    case RkReplayInputKind.Click:
                        w.Write7BitEncodedInt(input.Junction);
                        w.Write(input.Part);
                        break;
                    case RkReplayInputKind.Drag:
                        w.Write7BitEncodedInt(input.Junction);
                        w.Write(input.Part);
                        w.Write(input.X);
                        w.Write(input.Y);
                        break;
                    default:
                        w.Write7BitEncodedInt(input.Value);
                        break;
                }
            }
        }
        var content = body.GetBuffer().AsSpan(0, (int)body.Length);
        var file = new MemoryStream(1024);
        file.Write(Magic);
        file.WriteByte(FormatVersion);
        file.Write(SHA256.HashData(content).AsSpan(0, HashLength));
        using (var z = new BrotliStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(content);
        return file.ToArray();
    }

    /// <summary>The step a whole number of milliseconds makes, computed as the desktop host computes it.</summary>
    public static float StepOf(int milliseconds) => (float)(milliseconds / 1000.0);

    /// <summary>Reads a replay file's bytes; null with the reason when they are not a whole, sound replay.</summary>
    public static RkReplay? Decode(ReadOnlySpan<byte> file, out string? why)
    {
        why = null;
        if (file.Length > MaxBytes) { why = "the file is too big for a replay"; return null; }
        if (file.Length < Magic.Length + 1 + HashLength || !file[..Magic.Length].SequenceEqual(Magic)) { why = "not a replay file"; return null; }
        int format = file[Magic.Length];
        if (format != FormatVersion) { why = $"replay format {format}, this build reads format {FormatVersion}"; return null; }
        var hash = file.Slice(Magic.Length + 1, HashLength).ToArray();
        byte[] content;
        try
        {
            using var input = new MemoryStream(file[(Magic.Length + 1 + HashLength)..].ToArray());
            using var z = new BrotliStream(input, CompressionMode.Decompress);
            var output = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                output.Write(buffer, 0, n);
                if (output.Length > MaxBytes) { why = "the replay unpacks to more than a replay can be"; return null; }
            }
            content = output.ToArray();
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException)
        {
            why = "the replay is damaged (it doesn't unpack)";
            return null;
        }
        if (!SHA256.HashData(content).AsSpan(0, HashLength).SequenceEqual(hash)) { why = "the replay is damaged (its content doesn't match its hash)"; return null; }
        try
        {
            return Parse(content, out why);
        }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException or IOException or ArgumentException or OverflowException)
        {
            why = "the replay is damaged (" + ex.Message + ")";
            return null;
        }
    }

    private static RkReplay? Parse(byte[] content, out string? why)
    {
        why = null;
        using var r = new BinaryReader(new MemoryStream(content), Encoding.UTF8);
        var rp = new RkReplay { Build = r.ReadString() };
        rp.RunId = new Guid(r.ReadBytes(16));
        rp.StartedUtcTicks = r.ReadInt64();
        rp.Seed = r.ReadInt32();
        rp.Clock = new ClockState(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(rp.Clock.Elapsed) || !float.IsFinite(rp.Clock.UnscaledTime) || !float.IsFinite(rp.Clock.FixedAccumulator)
            || !(rp.Clock.DeltaTime is >= 0f and <= GameTime.MaxDeltaTime) || !(rp.Clock.UnscaledDeltaTime is >= 0f and <= GameTime.MaxDeltaTime))
            throw new FormatException("its clock is out of range");
        int arrows = Count(r, 4096, "junctions");
        rp.Arrows = new sbyte[arrows];
        rp.ArrowTimes = new float[arrows];
        for (int i = 0; i < arrows; i++)
        {
            rp.Arrows[i] = r.ReadSByte();
            rp.ArrowTimes[i] = r.ReadSingle();
        }
        rp.WaveMonsters = Count(r, 1000, "monsters in the first wave");
        rp.MonsterDelay = r.ReadSingle();
        if (!float.IsFinite(rp.MonsterDelay) || rp.MonsterDelay < 0f || rp.MonsterDelay > 60f) throw new FormatException("the spawn interval is out of range");
        rp.Score = r.ReadInt64();
        rp.Coins = r.ReadInt32();
        rp.Continues = Count(r, 16, "continues");
        int frames = Count(r, MaxFrames, "frames");
        rp.Steps = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            byte b = r.ReadByte();
            float s = b == RawStep ? r.ReadSingle() : StepOf(b);
            if (!float.IsFinite(s) || s < 0f || s > GameTime.MaxDeltaTime) throw new FormatException($"frame {i + 1} has a step of {s} s");
            rp.Steps[i] = s;
        }
        int scales = Count(r, frames, "time scale changes");
        int frame = 0;
        for (int i = 0; i < scales; i++)
        {
            frame += r.Read7BitEncodedInt();
            float scale = r.ReadSingle();
            if (frame < 1 || frame > frames || !float.IsFinite(scale) || scale < 0f || scale > 1f) throw new FormatException($"time scale change {i + 1} is out of range");
            rp.Scales.Add((frame, scale));
        }
        int inputs = Count(r, 1_000_000, "inputs");
        frame = 0;
        for (int i = 0; i < inputs; i++)
        {
            frame += r.Read7BitEncodedInt();
            byte kind = r.ReadByte();
            var input = new RkReplayInput { Frame = frame, Kind = (RkReplayInputKind)(kind & ~AfterFrameBit), AfterFrame = (kind & AfterFrameBit) != 0 };
            if (frame < 1 || frame > frames) throw new FormatException($"input {i + 1} is at frame {frame}, outside the run's {frames}");
            switch (input.Kind)
            {
                case RkReplayInputKind.Click:
                    input.Junction = (short)Count(r, arrows - 1, "junction");
                    input.Part = r.ReadSByte();
                    break;
                case RkReplayInputKind.Drag:
                    input.Junction = (short)Count(r, arrows - 1, "junction");
                    input.Part = r.ReadSByte();
                    input.X = r.ReadSingle();
                    input.Y = r.ReadSingle();
                    if (!float.IsFinite(input.X) || !float.IsFinite(input.Y)) throw new FormatException($"input {i + 1} has no flick vector");
                    break;
                case RkReplayInputKind.Item:
                case RkReplayInputKind.Continue:
                    input.Value = r.Read7BitEncodedInt();
                    break;
                default:
                    throw new FormatException($"input {i + 1} is of an unknown kind {(int)input.Kind}");
            }
            rp.Inputs.Add(input);
        }
        if (r.BaseStream.Position != r.BaseStream.Length) throw new FormatException("there is more after the last input");
        return rp;
    }

    private static int Count(BinaryReader r, int max, string what)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new FormatException($"{n} {what} is out of range");
        return n;
    }

    /// <summary>The time scale in effect at a frame.</summary>
    public float ScaleAt(int frame, ref int cursor, float current)
    {
        while (cursor < Scales.Count && Scales[cursor].Frame <= frame)
        {
            current = Scales[cursor].Scale;
            cursor++;
        }
        return current;
    }
}
