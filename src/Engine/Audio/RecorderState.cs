/*
 * Stages of a recording; a default-initialised value is Idle, being zero.
 */
namespace PemiLumo.Engine.Audio;

public enum RecorderState
{
    Idle = 0,
    Recording = 1,
    Paused = 2,
}
