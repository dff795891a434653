using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Tweens;

/// <summary>
/// What a running tween looked like when it was asked about (tests and tools); Serial tells tweens apart. OnComplete
/// names the completion method, whether it was given by name or typed.
/// </summary>
public readonly record struct TweenInfo(
    long Serial,
    TweenKind Kind,
    GameObject Target,
    float Duration,
    Vector3 StartValue,
    Vector3 EndValue,
    EaseType Ease,
    LoopType Loop,
    bool Begun,
    int Cycles,
    float Speed,
    float Delay,
    string? OnComplete,
    GameObject? OnCompleteTarget);
