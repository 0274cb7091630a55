/*
 * Names the test a condition makes: flag checks first, then number comparisons.
 */
namespace Marshfang.Platform.Animation;

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
