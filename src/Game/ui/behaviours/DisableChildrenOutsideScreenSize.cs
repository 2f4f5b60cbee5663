using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Keeps only the children within half the camera's world width of its centre (by local x) active.</summary>
public class DisableChildrenOutsideScreenSize : InjectedView
{
    [Inject] public CameraService cameraService { get; private set; } = null!;

    protected override void Update()
    {
        if (cameraService == null) return;
        float half = cameraService.cameraWorldRect.width / 2f;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            float x = child.localPosition.X;
            bool inside = x >= -half && x <= half;
            if (child.gameObject.activeSelf != inside) child.gameObject.SetActive(inside);
        }
    }
}
