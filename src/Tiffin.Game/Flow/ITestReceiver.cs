namespace Tiffin.Game;

/// <summary>A component that switches its piece of content to the announced variant.</summary>
public interface ITestReceiver
{
    void ReceiveTest(Test test);
}
