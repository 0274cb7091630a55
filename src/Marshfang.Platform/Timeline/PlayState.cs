/*
 * Playback state of a director; Advance moves time only while Playing.
 */
namespace Marshfang.Platform.Timeline;

public enum PlayState { Stopped, Playing, Paused }
