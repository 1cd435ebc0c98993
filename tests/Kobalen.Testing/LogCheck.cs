using Kobalen.Engine;

namespace Kobalen.Testing;

/// <summary>
/// Fails a test whose code logged an error or exception the test did not declare. The shared test bases create one
/// when a test starts and call <see cref="Verify"/> when it ends; the engine's behaviour loop catches and logs what
/// callbacks throw, so without this a test passes while an <c>Update</c> throws.
/// </summary>
/// <remarks>
/// Messages from every thread count: the tests that use it run in collections that run alone. A test declares an
/// error it expects with <see cref="Expect"/>; a declaration that no logged error met fails the test too.
/// </remarks>
public sealed class LogCheck
{
    private readonly object _gate = new();
    private readonly List<Expectation> _expectations = new();
    private readonly List<string> _unexpected = new();
    private bool _closed;

    public LogCheck() => Debug.LogMessageReceived += OnMessage;

    /// <summary>
    /// Declares that errors or exceptions whose text contains <paramref name="text"/> are expected from now until the
    /// returned scope is disposed, or until the test ends when it is not; at least one must be logged. A message that
    /// several declarations describe counts for each of them.
    /// </summary>
    public IDisposable Expect(string text) => Add(new Expectation(this, text, required: true));

    /// <summary>
    /// Lets errors whose text contains <paramref name="text"/> be logged, or not, from now until the returned scope is
    /// disposed (for errors that depend on the machine's timing, such as a refused connection among several tried).
    /// </summary>
    public IDisposable Allow(string text) => Add(new Expectation(this, text, required: false));

    private IDisposable Add(Expectation expectation)
    {
        lock (_gate) _expectations.Add(expectation);
        return expectation;
    }

    /// <summary>Stops listening and throws when an undeclared error was logged or a declared one never was.</summary>
    public void Verify()
    {
        Debug.LogMessageReceived -= OnMessage;
        List<string> problems;
        lock (_gate)
        {
            _closed = true;
            problems = _unexpected.Select(text => "unexpected error logged: " + text)
                .Concat(_expectations.Where(e => e.Required && e.Matches == 0).Select(e => $"expected an error containing \"{e.Text}\", none was logged"))
                .ToList();
        }
        if (problems.Count > 0) throw new LogCheckException(string.Join(Environment.NewLine, problems));
    }

    private void OnMessage(string text, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception)) return;
        lock (_gate)
        {
            if (_closed) return;
            var met = false;
            foreach (var expectation in _expectations.Where(e => e.Open && text.Contains(e.Text, StringComparison.Ordinal)))
            {
                expectation.Matches++;
                met = true;
            }
            if (!met) _unexpected.Add($"[{type}] {text}{Environment.NewLine}{stackTrace}".TrimEnd());
        }
    }

    private sealed class Expectation(LogCheck owner, string text, bool required) : IDisposable
    {
        public string Text { get; } = text;
        public bool Required { get; } = required;
        public bool Open { get; private set; } = true;
        public int Matches { get; set; }

        public void Dispose()
        {
            lock (owner._gate) Open = false;
        }
    }
}

/// <summary>Thrown when a test ends with an error logged that it did not declare, or without one it declared.</summary>
public sealed class LogCheckException(string message) : Exception(message);
