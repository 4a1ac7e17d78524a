namespace Apexline.Engine;

/// <summary>Where a host's input comes from: the devices of a window, or a script in headless runs.</summary>
public interface IInputDevice
{
    /// <summary>The state of the coming frame; called once per frame before anything reads input.</summary>
    InputFrame Read();
}
