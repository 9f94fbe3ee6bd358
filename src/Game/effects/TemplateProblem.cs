namespace Fireworks.Game.Effects;

/// <summary>One thing a firework template lacks: where in the template (a field, a child) and what is wrong.</summary>
public sealed record TemplateProblem(string Where, string Message);
