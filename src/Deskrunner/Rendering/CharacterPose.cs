namespace Deskrunner.Rendering;

/// <summary>The poses a character is drawn in, chosen from its animator's flags.</summary>
internal enum CharacterPose
{
    Idle,
    StandUp,
    Sit,
    Copying,
    Walk,
    Run,
    Alert,
    Fail,
    Complete,
}
