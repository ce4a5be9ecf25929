namespace Valtorin.Platform;

/// <summary>The in-app review service: each rating request makes a client of its own.</summary>
public interface IReviewService
{
    IReviewManager CreateManager();
}
