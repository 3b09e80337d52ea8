namespace StuntDrive.Vehicles.Input;

/// <summary>How a driving button works: held down for as long as it acts, or pressed once to start and again to stop.</summary>
public enum PressMode
{
    Hold,
    Toggle,
}
