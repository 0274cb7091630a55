/*
 * Starts an action on a character and, when a target spot is set, holds or eases the character
 * onto it for a limited time. SetAction finds the character, hands it the action and registers
 * TickUpdate with TickHub; TickUpdate then moves the character each tick until its timer runs out
 * and unregisters itself. StopAction ends the action through the same Behavior, so it does nothing
 * unless that reference is live.
 */
using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// The level's side of a scripted action: starts an animator state on a character, optionally pins or glides it
/// onto a spot, switches its hand placement on and raises its own events.
/// </summary>
public sealed class ActionTrigger : Component, IUpdateOptimizer
{
    public bool IsPlayer;
    public string ActionToPerform = "None";
    public HumanoidBehavior? Behavior;
    public AnimationEventTriggers? AnimationEvents;
    public Transform? TeleportPosition;
    public bool Lerp;
    public float LerpSpeed = 2f;
    public StateIK? Ik;
    public LevelEvent OnActionStart = new();
    public LevelEvent OnActionStop = new();
    public float PositionSetTimer = 0.5f;
    public float PositionLerpTimer = 2f;
    [NonSerializedField] public bool PositionSet;
    [NonSerializedField] public float timer;

    /// <summary>
    /// Mirrors whether TickUpdate is in TickHub, so repeated AddUpdate or RemoveUpdate calls have
    /// no further effect.
    /// </summary>
    private bool _registered;

    public void AddUpdate()
    {
        if (_registered) return;
        TickHub.Add(TickUpdate);
        _registered = true;
    }

    public void RemoveUpdate()
    {
        if (!_registered) return;
        TickHub.Remove(TickUpdate);
        _registered = false;
    }

    protected override void OnDisable() => RemoveUpdate();

    public void SetAction()
    {
        // Rearms the placement: with PositionSet left true from an earlier run, TickUpdate would
        // return at once.
        timer = 0f;
        PositionSet = false;
        if (IsPlayer && !SceneSingleton.IsLive(Behavior))
        {
            var player = GameManager.Instance?.Player;
            Behavior = SceneSingleton.IsLive(player) ? player.GameObject.GetComponent<HumanoidBehavior>() : null;
        }
        // With no live character nothing starts, and OnActionStart is not raised.
        if (!SceneSingleton.IsLive(Behavior)) return;
        Behavior.SetAction(ActionToPerform, this);
        if (AnimationEvents != null) Behavior.AnimationTriggers = AnimationEvents;
        if (Ik != null) Ik.SetIk(true);
        if (TeleportPosition != null) AddUpdate();
        OnActionStart.Invoke();
    }

    public void StopAction()
    {
        if (!SceneSingleton.IsLive(Behavior)) return;
        Behavior.StopAction();
        if (Ik != null) Ik.SetIk(false);
        OnActionStop.Invoke();
    }

    public void TickUpdate()
    {
        if (PositionSet || TeleportPosition == null || !SceneSingleton.IsLive(Behavior)) return;
        var t = Behavior.Transform;
        float dt = Time.DeltaTime;
        if (!Lerp)
        {
            // Written again every tick until PositionSetTimer runs out, overriding other movement
            // in between.
            t.SetPositionAndRotation(TeleportPosition.Position, TeleportPosition.Rotation);
            timer += dt;
            if (timer >= PositionSetTimer) { PositionSet = true; RemoveUpdate(); }
        }
        else
        {
            // A share of the remaining gap, so the approach slows as it nears: at 60 ticks a
            // second and speed 2, k is about 0.033, leaving roughly 2% of the gap after 2 seconds.
            float k = dt * LerpSpeed;
            t.SetPositionAndRotation(Vector3.Lerp(t.Position, TeleportPosition.Position, k), Quaternion.Slerp(t.Rotation, TeleportPosition.Rotation, Math.Clamp(k, 0f, 1f)));
            timer += dt;
            if (timer >= PositionLerpTimer) { PositionSet = true; RemoveUpdate(); }
        }
    }
}
