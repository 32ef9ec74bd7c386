namespace Cadvane.App.Rules;

/// <summary>One judgement of a rule set: hits at most <see cref="Ms"/> milliseconds off (inclusive) get it.</summary>
public readonly record struct RuleWindow(string Name, double Ms, float Score, bool BreakChain);
