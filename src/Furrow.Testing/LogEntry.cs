using Furrow.Engine;

namespace Furrow.Testing;

/// <summary>One line of the platform log captured during a harness run.</summary>
public readonly record struct LogEntry(Debug.Level Level, string Text)
{
    public override string ToString() => Level == Debug.Level.Info ? Text : $"[{Level}] {Text}";
}
