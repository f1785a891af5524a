namespace Kitchenette.Engine;

/// <summary>A registered console command. <see cref="MaxArgs"/> of -1 takes any number of arguments.</summary>
public sealed record ConsoleCommand(string Name, Action<string[]> Handler, int MinArgs, int MaxArgs, string Help)
{
    public bool Accepts(int count) => count >= MinArgs && (MaxArgs < 0 || count <= MaxArgs);

    /// <summary>How many arguments it takes, in words: "no arguments", "1 argument", "1 to 2 arguments", "at least 1 argument".</summary>
    public string ArgumentText
    {
        get
        {
            static string Args(int n) => n == 1 ? "1 argument" : n + " arguments";
            if (MaxArgs < 0) return MinArgs == 0 ? "any arguments" : "at least " + Args(MinArgs);
            if (MaxArgs == 0) return "no arguments";
            if (MinArgs == MaxArgs) return Args(MinArgs);
            return $"{MinArgs} to {Args(MaxArgs)}";
        }
    }
}
