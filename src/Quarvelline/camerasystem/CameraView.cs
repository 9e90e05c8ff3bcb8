/*
 * Lists the two views that CameraRig switches between.
 */
namespace Quarvelline.CameraSystem;

public enum CameraView
{
    Fpv = 0,
    Chase = 1,
}
