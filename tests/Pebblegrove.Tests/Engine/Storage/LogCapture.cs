/*
 * Registers a memory sink with the log on construction and removes it on Dispose, so tests can
 * read errors and warnings by level.
 */
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Tests.Engine.Storage;

/// <summary>Collects the log lines written while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public string[] Errors => Sink.Messages(LogLevel.Error).ToArray();
    public string[] Warnings => Sink.Messages(LogLevel.Warning).ToArray();

    public void Dispose() => Log.RemoveSink(Sink);
}
