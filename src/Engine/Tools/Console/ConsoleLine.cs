namespace Kitchenette.Engine;

/// <summary>One line of the console log.</summary>
public readonly record struct ConsoleLine(string Text, ConsoleLineKind Kind);
