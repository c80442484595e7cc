// Declares what the upper folder defines instead of including its header.
namespace standin {
namespace worlds {
void runFrame();
}  // namespace worlds
}  // namespace standin
