using Marshfang.Platform.Animation;

namespace Marshfang.Game.Art.Creatures;

/// <summary>The state machines of the creatures.</summary>
public static class CreatureControllers
{
    /// <summary>
    /// The crocodile's state machine (player and rival). Parameters: "Jumping", "Interacting", "Diving", "OnGround",
    /// "CanMove", "Swim", "Action", "Bite" (bools), "Walk", "Turn", "Run", "JumpHeight", "JumpForward", "AngleDeltaRad",
    /// "Pace" (the locomotion's playback rate, 1 by default) (floats), "Dive" (trigger). States on layer <paramref name="layerName"/>: "Locomotion" (blend of idle, turns,
    /// walk and run), "Jump", "Land", "RunLand", "Swim", "Dive", "Bite", "BiteForward", "WindUp", "walk", "Death", "Interact",
    /// "Roar", "None".
    /// </summary>
    public static AnimatorController Crocodile(Dictionary<string, AnimationClip> clips, string layerName = "Base", string name = "Crocodile")
    {
        var c = new AnimatorController(name)
            .Bool("Jumping").Bool("Interacting").Bool("Diving").Bool("OnGround", true).Bool("CanMove", true).Bool("Swim").Bool("Action").Bool("Bite")
            .Float("Walk").Float("Turn").Float("Run").Float("JumpHeight").Float("JumpForward").Float("AngleDeltaRad")
            .Float("Pace", 1f).Trigger("Dive");
        var layer = c.AddLayer(layerName);
        var turning = new BlendTree1D("Turning", "Turn").Add(-1.5f, clips["TurnLeft"]).Add(0, clips["Idle"]).Add(1.5f, clips["TurnRight"]);
        var pace = new BlendTree1D("Pace", "Run").Add(3, clips["Walk"]).Add(90, clips["Run"]);
        var move = new BlendTree1D("Move", "Walk").Add(0, turning).Add(0.5f, clips["Walk"]).Add(1f, pace);
        var loco = layer.AddState("Locomotion", move);
        // A slower pace (a sneak) plays the gait slower, so the stride still matches the ground it covers.
        loco.SpeedParameter = "Pace";
        layer.DefaultState = loco;
        var jump = layer.AddState("Jump", clips["Jump"]).AddHook(new BoolWhileInState("Jumping", true, clearOnExit: false));
        var land = layer.AddState("Land", clips["Land"]).AddHook(new BoolWhileInState("Jumping", false, clearOnExit: false));
        var runLand = layer.AddState("RunLand", clips["RunLand"]).AddHook(new BoolWhileInState("Jumping", false, clearOnExit: false));
        var swim = layer.AddState("Swim", clips["Swim"]);
        var dive = layer.AddState("Dive", clips["Dive"]).AddHook(new BoolWhileInState("Diving"));
        var bite = layer.AddState("Bite", clips["Bite"]);
        var biteForward = layer.AddState("BiteForward", clips["Bite"]);
        // Held until the fighter plays its lunge.
        layer.AddState("WindUp", clips["WindUp"]);
        var walk = layer.AddState("walk", clips["Walk"]);
        // The names the roaming-animal behaviours play, so a crocodile can carry them too.
        var idle1 = layer.AddState("idle1", clips["Idle"]);
        var run = layer.AddState("run", clips["Run"]);
        var ramAttack = layer.AddState("ramAttack", clips["Bite"]);
        layer.AddState("Death", clips["Death"]);
        var interact = layer.AddState("Interact", clips["Interact"]).AddHook(new BoolWhileInState("Interacting"));
        var roar = layer.AddState("Roar", clips["Roar"]);
        var none = layer.AddState("None", move);
        _ = jump;
        _ = walk;

        land.AddTransition(loco).AtExitTime(0.85f).Over(0.15f);
        runLand.AddTransition(loco).AtExitTime(0.8f).Over(0.15f);
        layer.AddAnyStateTransition(swim).When("Swim").WhenNot("Diving").Over(0.3f);
        swim.AddTransition(loco).WhenNot("Swim").Over(0.3f);
        swim.AddTransition(dive).When("Dive").Over(0.25f);
        dive.AddTransition(swim).AtExitTime(1f).Over(0.3f);
        bite.AddTransition(loco).AtExitTime(0.9f).Over(0.15f);
        biteForward.AddTransition(loco).AtExitTime(1f).Over(0.15f);
        interact.AddTransition(loco).AtExitTime(1f).Over(0.2f);
        roar.AddTransition(loco).AtExitTime(1f).Over(0.2f);
        ramAttack.AddTransition(run).AtExitTime(1f).Over(0.15f);
        _ = idle1;
        none.AddTransition(loco).AtExitTime(0f).Over(0.1f);
        return c;
    }

    /// <summary>
    /// The roaming animals' state machine. Parameters: "idle", "Walk", "idleStag", "Bite" (bools), "Attack",
    /// "AttackStag", "Run" (triggers). States on layer "Base": "idle1", "walk", "run", "ramAttack", "BiteForward", "Death",
    /// "alert" (on the look-out, head up) and "scrape" (a foot scraping the ground before a charge).
    /// </summary>
    public static AnimatorController Animal(Dictionary<string, AnimationClip> clips, string name)
    {
        var c = new AnimatorController(name).Bool("idle").Bool("Walk").Bool("idleStag").Bool("Bite").Trigger("Attack").Trigger("AttackStag").Trigger("Run");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("idle1", clips["idle1"]);
        var walk = layer.AddState("walk", clips["walk"]);
        var run = layer.AddState("run", clips["run"]);
        var ram = layer.AddState("ramAttack", clips["ramAttack"]);
        var bite = layer.AddState("BiteForward", clips["BiteForward"]);
        layer.AddState("Death", clips["Death"]);
        layer.AddState("alert", clips["alert"]);
        layer.AddState("scrape", clips["scrape"]);
        layer.DefaultState = idle;
        layer.AddAnyStateTransition(ram).When("Attack").Over(0.1f);
        layer.AddAnyStateTransition(ram).When("AttackStag").Over(0.1f);
        layer.AddAnyStateTransition(run).When("Run").Over(0.15f);
        idle.AddTransition(walk).When("Walk").Over(0.25f);
        walk.AddTransition(idle).When("idle").WhenNot("Walk").Over(0.25f);
        foreach (var from in new[] { ram, run, bite })
        {
            from.AddTransition(walk).AtExitTime(1f).When("Walk").Over(0.2f);
            from.AddTransition(idle).AtExitTime(1f).Over(0.2f);
        }
        return c;
    }

    /// <summary>
    /// The humanoid's state machine. Parameters: the crocodile's locomotion vocabulary ("Walk", "Turn", "Run",
    /// "Jumping", "Interacting", "Diving", "OnGround", "CanMove", "Swim", "JumpHeight", "JumpForward",
    /// "AngleDeltaRad"), "Action" and "Talk" (bools). States on "Base": "None" (idle, walk and run by "Walk"/"Run"),
    /// "Idle", "Walk", "Talk", "Wave", "PickUp", "Fishing", "Point", "Aim", "CastNet", "Row", "Death".
    /// </summary>
    public static AnimatorController Humanoid(Dictionary<string, AnimationClip> clips, string name = "Humanoid")
    {
        var c = new AnimatorController(name)
            .Bool("Jumping").Bool("Interacting").Bool("Diving").Bool("OnGround", true).Bool("CanMove", true).Bool("Swim").Bool("Action").Bool("Talk")
            .Float("Walk").Float("Turn").Float("Run").Float("JumpHeight").Float("JumpForward").Float("AngleDeltaRad");
        var layer = c.AddLayer("Base");
        var pace = new BlendTree1D("Pace", "Run").Add(3, clips["Walk"]).Add(90, clips["Run"]);
        var move = new BlendTree1D("Move", "Walk").Add(0, clips["Idle"]).Add(0.5f, clips["Walk"]).Add(1f, pace);
        var none = layer.AddState("None", move);
        layer.DefaultState = none;
        layer.AddState("Idle", clips["Idle"]).AddTransition(none).AtExitTime(1f).Over(0.3f);
        layer.AddState("Walk", clips["Walk"]);
        var talk = layer.AddState("Talk", clips["Talk"]);
        none.AddTransition(talk).When("Talk").Over(0.3f);
        talk.AddTransition(none).WhenNot("Talk").WhenNot("Action").Over(0.3f);
        foreach (var action in new[] { "Wave", "PickUp", "Fishing", "Point", "Aim", "CastNet", "Row" })
        {
            var s = layer.AddState(action, clips[action]).AddHook(new BoolWhileInState("Interacting"));
            s.AddTransition(none).WhenNot("Action").Over(0.2f);
        }
        layer.AddState("Death", clips["Death"]);
        return c;
    }
}
