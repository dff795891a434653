using TinyGarage.Platform;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;

namespace TinyGarage.Game.Effects;

/// <summary>A button that cannot be pressed yet (or any more) looks it: drawn dimmed while its button is switched off.</summary>
public sealed class DimWhenOff : Component
{
    public static readonly Color Dimmed = new(0.55f, 0.57f, 0.62f, 1f);

    private Button? _button;
    private SpriteRenderer? _sprite;

    protected override void Awake()
    {
        _button = GameObject.GetComponent<Button>();
        _sprite = GameObject.GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (_button is null || _sprite is null)
            return;
        _sprite.Color = _button.Enabled ? Color.White : Dimmed;
    }
}
