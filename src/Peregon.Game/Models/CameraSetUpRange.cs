namespace Peregon.Game.Models;

/// <summary>How the run's camera set-up slides a model's cab camera: along x (else z), and its two offsets from the starting place.</summary>
public readonly record struct CameraSetUpRange(bool AlongX, float Right, float Left);
