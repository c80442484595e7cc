// The UI members the generator leaves to the stand-in: the touch batch, whose
// arrays only the count makes readable, the UI editor's drag result, which
// the editor's world applies to the widget it belongs to, and a button's click,
// which the world answers for the button it belongs to.
#include "../generated/classes.g.h"
#include "../generated/notifications.g.h"
#include "standin.h"
#include "world_hooks.h"

namespace vantor { namespace sandbox { namespace binding {

namespace {
// The client sends at most this many touches a frame; the arrays hold that many.
constexpr int kTouchSlots = 10;
}  // namespace

// Logged as the first `count` entries of each array (none for a count outside
// 0 to 10, which the stand-in refuses to read), then the count as sent.
void sUiBaseComponent::receiveTouchInfo(float* x, float* y, float* deltaX, float* deltaY, float* rawX, float* rawY,
                                        float* deltaTime, int* tapCount, int* fingerId, int* phase, int count) {
    constexpr int id = standin::member::sUiBaseComponent::receiveTouchInfo;
    standin::noteCall(id);
    const int readable = count >= 0 && count <= kTouchSlots ? count : 0;
    standin::Notification(id)
        .array(x, readable).array(y, readable).array(deltaX, readable).array(deltaY, readable)
        .array(rawX, readable).array(rawY, readable).array(deltaTime, readable)
        .array(tapCount, readable).array(fingerId, readable).array(phase, readable)
        .arg(static_cast<long long>(count));
}

// Logged like every other notification, then applied by the editor's world.
void sUiWidgetComponent::applyClientDrag(float x, float y, float width, float height, float angleZ, bool end) {
    constexpr int id = standin::member::sUiWidgetComponent::applyClientDrag;
    standin::noteCall(id);
    standin::Notification(id).arg(x).arg(y).arg(width).arg(height).arg(angleZ).arg(end);
    standin::worldHooks().editorDragged(this, x, y, width, height, angleZ, end);
}

// Logged like every other notification, then answered by the world that made the button.
void sUiButtonComponent::onClick() {
    constexpr int id = standin::member::sUiButtonComponent::onClick;
    standin::noteCall(id);
    { standin::Notification logged(id); }
    standin::worldHooks().buttonClicked(this);
}

}}}  // namespace vantor::sandbox::binding
