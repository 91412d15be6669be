namespace Kelmoor.UIKit;

/// <summary>Where the screen controller records that the app was launched (the saved data registers it on the runtime).</summary>
public interface ILaunchRecord
{
    void SetFirstLaunch();
}
