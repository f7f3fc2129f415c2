using Deskrunner.Game.State;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>The sound cue player with its three channels and, optionally, the scene's looping music.</summary>
public static class SoundManagerPrefab
{
    /// <param name="music">A looping track of its own, hidden when a result jingle starts (the level's music).</param>
    /// <param name="mainChannel">What the main channel plays from the start (the menu's music, which the level
    /// selection's Back starts again on the same channel).</param>
    public static SoundManagerScript Build(Scene scene, AudioClip? music, AudioClip? mainChannel = null)
    {
        var root = scene.CreateObject("SoundManager");
        // The main channel repeats what is assigned to it: the menu music and the teacher's alarm.
        var main = root.AddComponent<AudioSource>();
        main.Loop = true;
        main.Clip = mainChannel;
        main.PlayOnAwake = mainChannel != null;
        var horn = scene.CreateObject("HornChannel", root).AddComponent<AudioSource>();
        horn.Loop = true;
        var result = scene.CreateObject("ResultChannel", root).AddComponent<AudioSource>();

        var sounds = root.AddComponent<SoundManagerScript>();
        sounds.hornAudioSource_Component = horn;
        sounds.GameoverAudioSource_Component = result;
        sounds.buttonClick_Clip = SoundBank.ButtonClick;
        sounds.lightOnOff_Clip = SoundBank.LightOnOff;
        sounds.selection_Clip = SoundBank.Selection;
        sounds.mainmenu_Clip = SoundBank.MainMenuMusic;
        sounds.horn_Clip = SoundBank.Horn;
        sounds.seatBelt_Clip = SoundBank.SeatBelt;
        sounds.parkingComplete_Clip = SoundBank.ParkingComplete;
        sounds.levelComplete_Clip = SoundBank.LevelComplete;
        sounds.levelFailed_Clip = SoundBank.LevelFailed;
        sounds.xpIncreament_Clip = SoundBank.XpIncrease;
        sounds.xpDecreament_Clip = SoundBank.XpDecrease;
        sounds.carPurchased_Clip = SoundBank.CarPurchased;
        sounds.timerWarning_Clip = SoundBank.TimerWarning;
        sounds.robotToCar_Clip = SoundBank.RobotToCar;
        sounds.carToRobot_Clip = SoundBank.CarToRobot;
        sounds.blast_Clip = SoundBank.Blast;
        sounds.Cheating = SoundBank.Cheating;
        sounds.Laser = SoundBank.Laser;
        sounds.writing = SoundBank.Writing;
        sounds.completeSound = SoundBank.Complete;
        sounds.goingforcheating = SoundBank.GoingForCheating;

        if (music != null)
        {
            var track = scene.CreateObject("GamePlayTrack");
            var source = track.AddComponent<AudioSource>();
            source.Clip = music;
            source.Loop = true;
            source.Volume = 0.5f;
            source.PlayOnAwake = true;
            sounds.gamePlayTrack = track;
        }
        return sounds;
    }
}
