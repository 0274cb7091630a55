namespace Marshfang.Game.Missions;

/// <summary>Where a mission stands: hidden and waiting, running, or over one way or the other.</summary>
public enum ActivityState { Waiting, Running, Completed, Failed }
