namespace Tevo.Dev;

/// <summary>A scene walked as a list of named steps: a step does something, a wait holds until its condition comes
/// true, an assertion checks one. A step ends its frame, so the next one is looked at a frame later; waits and
/// assertions that pass go straight on. A wait that runs out of time or an assertion that fails stops the script and
/// names the step it was in, so a scene or test that stalls says where.</summary>
public sealed class StepScript
{
    enum Kind { Step, Wait, Assert }

    readonly struct Entry(Kind kind, string name, Action? action, Func<bool>? condition, double timeout)
    {
        public readonly Kind kind = kind;
        public readonly string name = name;
        public readonly Action? action = action;
        public readonly Func<bool>? condition = condition;
        public readonly double timeout = timeout;
    }

    readonly List<Entry> entries = new();
    readonly Func<double> clock;
    int index;
    double waitStart = double.NaN;

    /// <param name="clock">Seconds on the clock the waits' time limits run on.</param>
    public StepScript(Func<double> clock) => this.clock = clock;

    /// <summary>Seconds a wait holds before it fails, unless it gives its own.</summary>
    public double defaultTimeout = 30.0;

    /// <summary>Why the script stopped short, naming the step; none while it runs or once it is done.</summary>
    public string? failure { get; private set; }

    public bool done => index >= entries.Count || failure != null;

    /// <summary>The name of the entry the script is at, or none when it is done.</summary>
    public string? current => index < entries.Count ? entries[index].name : null;

    public StepScript Step(string name, Action action)
    {
        entries.Add(new Entry(Kind.Step, name, action, null, 0.0));
        return this;
    }

    public StepScript WaitUntil(string name, Func<bool> condition, double timeout = double.NaN)
    {
        entries.Add(new Entry(Kind.Wait, name, null, condition, double.IsNaN(timeout) ? defaultTimeout : timeout));
        return this;
    }

    public StepScript Assert(string name, Func<bool> condition)
    {
        entries.Add(new Entry(Kind.Assert, name, null, condition, 0.0));
        return this;
    }

    /// <summary>Goes as far as it can in this frame; false once the script is done or has failed.</summary>
    public bool Advance()
    {
        while (!done)
        {
            var e = entries[index];
            switch (e.kind)
            {
                case Kind.Step:
                    index++;
                    e.action!();
                    return !done;
                case Kind.Wait:
                    if (e.condition!())
                    {
                        index++;
                        waitStart = double.NaN;
                        continue;
                    }
                    double now = clock();
                    if (double.IsNaN(waitStart)) waitStart = now;
                    else if (now - waitStart > e.timeout) failure = $"'{e.name}' did not happen within {e.timeout:0.##} s";
                    return !done;
                default:
                    if (!e.condition!()) failure = $"'{e.name}' does not hold";
                    else index++;
                    continue;
            }
        }
        return false;
    }

    /// <summary>Stops the script where it is: nothing further runs.</summary>
    public void Stop() => index = entries.Count;
}
