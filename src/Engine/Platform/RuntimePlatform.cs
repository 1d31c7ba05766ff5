/*
 * Names four platform kinds; LinuxDesktop is 0, hence the default value.
 */
namespace Tumbletrail.Engine;

public enum RuntimePlatform { LinuxDesktop, WindowsDesktop, MacDesktop, Headless }
