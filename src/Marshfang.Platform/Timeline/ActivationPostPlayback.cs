namespace Marshfang.Platform.Timeline;

/// <summary>What an activation track leaves its object as when the timeline stops.</summary>
public enum ActivationPostPlayback { Inactive, Active, Revert, LeaveAsIs }
