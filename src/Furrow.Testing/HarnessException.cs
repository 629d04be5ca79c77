namespace Furrow.Testing;

/// <summary>A harness step could not be done: a condition timed out, an object or scene is missing.</summary>
public sealed class HarnessException : Exception
{
    public HarnessException(string message) : base(message) { }
}
