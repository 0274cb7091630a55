namespace Marshfang.Platform.Animation;

/// <summary>One test of a transition: a bool or trigger is set (If) or clear (IfNot), or a number compares with a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
