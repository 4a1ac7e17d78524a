/*
 * Checks the values that drive post-processing: parameters that clamp what is written to them,
 * volumes blended into one stack, and quality levels. For the stack, each active volume's
 * overridden parameters are applied by priority, and evaluating again starts from the defaults.
 */
namespace Apexline.Tests.Engine.Rendering;

public class PostProcessingTests
{
    [Fact]
    public void BoundedParametersClampEveryValueWritten()
    {
        var v = new Vignette();
        v.Intensity.Value = 3f;
        v.Smoothness.Value = 0f;
        Assert.Equal(1f, v.Intensity.Value);
        Assert.Equal(0.01f, v.Smoothness.Value);
        var b = new Bloom();
        b.Intensity.Value = -2f;
        b.MaxIterations.Value = 99;
        Assert.Equal(0f, b.Intensity.Value);
        Assert.Equal(8, b.MaxIterations.Value);
        var c = new ColorAdjustments();
        c.HueShift.Value = float.NaN;
        // NaN compares false with both bounds, yet it must not be stored: it ends at the lower
        // bound, not at the default.
        Assert.Equal(-180f, c.HueShift.Value);
    }

    [Fact]
    public void StackTakesOverriddenParametersOfActiveEffectsByPriority()
    {
        using var t = new TestHost();
        var low = new SceneObject("scene volume").AddComponent<PostProcessVolume>();
        var lowBloom = low.Profile.Add<Bloom>();
        lowBloom.Intensity.Override(2f);
        lowBloom.Threshold.Override(0.5f);
        var high = new SceneObject("photo volume").AddComponent<PostProcessVolume>();
        high.Priority = 10;
        var highBloom = high.Profile.Add<Bloom>();
        highBloom.Intensity.Override(5f);
        // All its parameters are overridden, but the effect itself is switched off, so it must not
        // turn the vignette on in the stack.
        high.Profile.Add<Vignette>(overrides: true).Active = false;

        var stack = new VolumeProfile();
        VolumeStack.Evaluate(stack);
        stack.TryGet<Bloom>(out var bloom);
        stack.TryGet<Vignette>(out var vignette);
        Assert.True(bloom.Active);
        Assert.Equal(5f, bloom.Intensity.Value);
        Assert.Equal(0.5f, bloom.Threshold.Value); // only the lower volume overrides it
        Assert.False(vignette.Active);

        // Now no volume contributes a bloom. The same stack is reused, so the 5 and 0.5 left by
        // the first evaluation have to be cleared.
        high.Enabled = false;
        lowBloom.Active = false;
        VolumeStack.Evaluate(stack);
        stack.TryGet<Bloom>(out bloom);
        Assert.False(bloom.Active);
        Assert.Equal(0f, bloom.Intensity.Value); // back to the default
    }

    [Fact]
    public void QualityLevelsSwitchAtRunTimeAndRenderScaleStaysInRange()
    {
        using var t = new TestHost();
        int changes = 0;
        QualitySettings.Changed += () => changes++;
        QualitySettings.SetQualityLevel(0);
        Assert.False(QualitySettings.Pipeline.MainLightShadows);
        Assert.False(QualitySettings.Current.PostProcessing);
        // An index past the end selects the last level and still counts as a change.
        QualitySettings.SetQualityLevel(99);
        Assert.Equal(QualitySettings.Levels.Count - 1, QualitySettings.GetQualityLevel());
        Assert.Equal(2, changes);
        QualitySettings.Pipeline.RenderScale = 5f;
        Assert.Equal(2f, QualitySettings.Pipeline.RenderScale);
        // NaN falls back to 1, whereas a number that is too large is cut to the upper bound of 2.
        QualitySettings.Pipeline.RenderScale = float.NaN;
        Assert.Equal(1f, QualitySettings.Pipeline.RenderScale);
    }
}
