using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>On press: the menu button sound, and a quick squash and bounce of the parent object.</summary>
public class ButtonClickEffect : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? _obj;

    public override void Start() => _obj = transform.parent?.gameObject;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (AudioController._instance is { } music && music && music.m_BtnSound) music.m_BtnSound!.Play();
        if (!_obj) return;
        Tween.ScaleTo(_obj!, new Vector3(0.9f, 0.9f, 0.9f), 0.1f).SetEase(Ease.Linear);
        Tween.ScaleTo(_obj!, Vector3.One, 0.25f).SetDelay(0.1f).SetEase(Ease.OutBounce);
    }

    public void OnPointerUp(PointerEventData eventData) { }
}
