using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>An image that sways back and forth about the screen's axis at a random speed.</summary>
public sealed class RotateImageUI : Component
{
    /// <summary>Degrees either way.</summary>
    public float maxRotationAngle = 12f;
    /// <summary>Bounds of the random speed, degrees per second.</summary>
    public float minFrequency = 0.5f, maxFrequency = 2f;
    public float currentRotationAngle;
    public float rotationDirection = 1f;
    public float rotationSpeed;

    protected override void OnStart()
    {
        currentRotationAngle = 0f;
        rotationSpeed = EngineRandom.Range(minFrequency, maxFrequency);
    }

    protected override void OnUpdate()
    {
        currentRotationAngle += rotationDirection * rotationSpeed * Time.DeltaTime;
        if (MathF.Abs(currentRotationAngle) > maxRotationAngle)
        {
            currentRotationAngle = Math.Clamp(currentRotationAngle, -maxRotationAngle, maxRotationAngle);
            rotationDirection = -rotationDirection;
        }
        Transform.Rotation = Rotations.AngleAxis(currentRotationAngle, Vector3.UnitZ);
    }
}

/// <summary>An image that pulses between random sizes.</summary>
public sealed class ScaleImageUI : Component
{
    public float minScale = 0.5f, maxScale = 2f;
    /// <summary>Scale per second.</summary>
    public float scaleSpeed = 1f;
    public float targetScale;
    public LayoutRect? rectTransform;

    protected override void OnStart()
    {
        rectTransform = GetComponent<LayoutRect>();
        SetRandomTargetScale();
    }

    public void SetRandomTargetScale() => targetScale = EngineRandom.Range(minScale, maxScale);

    protected override void OnUpdate()
    {
        float s = Mathx.MoveTowards(Transform.LocalScale.X, targetScale, scaleSpeed * Time.DeltaTime);
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (Mathx.Approximately(s, targetScale)) SetRandomTargetScale();
    }
}

/// <summary>Keeps a background image covering the whole screen at its picture's proportions (it grows past the screen on one axis).</summary>
public sealed class ImageAspectRatioFitter : Component
{
    public Image? imgBackground;

    protected override void OnUpdate()
    {
        var tex = imgBackground?.Sprite?.Texture;
        if (tex == null || tex.Height == 0) return;
        float a = tex.Width / (float)tex.Height;
        float w = Screen.Width, h = Screen.Height;
        float s = Transform.LossyScale.X; // screen pixels per canvas unit
        if (!(s > 0f)) return;
        imgBackground!.Rect.SizeDelta = a > w / h ? new Vector2((a * h - w) / s, 0f) : new Vector2(0f, (w / a - h) / s);
    }
}
