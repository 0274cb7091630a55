/*
 * Names the tests a transition condition can make.
 */
namespace Marshfang.Platform;

/// <summary>
/// If and IfNot require Bool or Trigger parameters; the rest, Float or Int.
/// </summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
