/*
 * Compile uses these kinds to decide which condition modes fit.
 */
namespace Marshfang.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
