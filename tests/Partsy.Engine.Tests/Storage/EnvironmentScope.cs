/*
 * Set records a variable's value before changing it and returns the scope for chaining; Dispose
 * writes the recorded values back.
 */
namespace Partsy.Engine.Tests.Storage;

/// <summary>Sets environment variables for the scope and puts the old values back.</summary>
public sealed class EnvironmentScope : IDisposable
{
    private readonly Dictionary<string, string?> _old = new();

    public EnvironmentScope Set(string name, string? value)
    {
        // The first value seen is the one kept: with A=1, setting 2 and then 3 still restores 1.
        if (!_old.ContainsKey(name))
        {
            _old[name] = Environment.GetEnvironmentVariable(name);
        }
        Environment.SetEnvironmentVariable(name, value);
        return this;
    }

    public void Dispose()
    {
        foreach (var (name, value) in _old)
        {
            // A variable that did not exist was recorded as null, and writing null removes it
            // again.
            Environment.SetEnvironmentVariable(name, value);
        }
    }
}
