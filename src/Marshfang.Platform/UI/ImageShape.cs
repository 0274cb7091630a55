/*
 * Outline choices handed to IUIPainter.Fill together with a corner radius.
 */
namespace Marshfang.Platform.UI;

public enum ImageShape { Rectangle, Rounded, Circle }
