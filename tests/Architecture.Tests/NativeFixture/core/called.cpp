// Calls into the upper folder by its qualified name (its declaration comes from elsewhere).
void frame() { standin :: worlds :: runFrame(); }
