namespace Tandrel;

/// <summary>A control the show-on-request manager may hide until its key is asked for.</summary>
internal interface IDisplayable
{
    bool DisplayWhenRequest { get; }

    /// <summary>Shown or hidden, by the control's object's active flag.</summary>
    bool Display { get; set; }
}
